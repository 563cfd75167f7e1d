using Lanekeep.Engine.Timing;

namespace Lanekeep.Engine.Audio;

/// <summary>
/// No sound device: playback is only kept as state on the host's real clock, so a clip "ends" after its length
/// (divided by its pitch) and game code that waits for a sound behaves as with a device.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private sealed class Voice(AudioClip clip)
    {
        public readonly AudioClip Clip = clip;
        public bool Playing;
        public bool Paused;
        public bool Loop;
        public float Pitch = 1f;
        public float Volume = 1f;
        public double StartedAt;   // real time of the (virtual) start, shifted on resume
        public double PausedAt;
    }

    private readonly Clocks clocks;
    private readonly Dictionary<int, Voice> voices = new();
    private int nextId;

    public NullAudioBackend(Clocks clocks) => this.clocks = clocks;

    public int VoiceCount => voices.Count;

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = ++nextId;
        voices[id] = new Voice(clip);
        return id;
    }

    public void DestroyVoice(int voice) => voices.Remove(voice);

    public void Play(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.Paused && v.Playing)
        {
            v.StartedAt += clocks.RealTime - v.PausedAt;
            v.Paused = false;
            return;
        }
        v.Playing = true;
        v.Paused = false;
        v.StartedAt = clocks.RealTime;
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Playing = false;
        v.Paused = false;
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !IsPlaying(voice)) return;
        v.Paused = true;
        v.PausedAt = clocks.RealTime;
    }

    public void SetVolume(int voice, float gain)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = gain;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v) && float.IsFinite(pitch) && pitch > 0f) v.Pitch = pitch;
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Playing) return false;
        if (v.Paused || v.Loop) return !v.Paused;
        double elapsed = (clocks.RealTime - v.StartedAt) * v.Pitch;
        if (elapsed < v.Clip.Length) return true;
        v.Playing = false;
        return false;
    }

    /// <summary>The gain last set on the voice; for tests.</summary>
    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : 0f;
}
