namespace Lanekeep.Engine.Audio;

/// <summary>
/// The sound device. A voice is one playing instance of a clip, known by a positive id. Volumes are linear gains
/// (mixing already applied). Every call is made on the main thread; unknown ids are ignored, never thrown on.
/// </summary>
public interface IAudioBackend
{
    /// <returns>A new voice id (&gt; 0), stopped, at volume 1, pitch 1, not looping.</returns>
    int CreateVoice(AudioClip clip);

    void DestroyVoice(int voice);

    /// <summary>Starts from the beginning (or resumes a paused voice).</summary>
    void Play(int voice);

    void Stop(int voice);
    void Pause(int voice);
    void SetVolume(int voice, float gain);
    void SetLoop(int voice, bool loop);

    /// <summary>Playback speed factor; above 0.</summary>
    void SetPitch(int voice, float pitch);

    bool IsPlaying(int voice);
}
