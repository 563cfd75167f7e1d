/*
 * Converts float clips to 16-bit mono sound effects and plays them through voices that callers
 * know by integer id. TryCreate is the way in when a sound device may be missing. CreateVoice
 * converts a clip on its first use, keeps the effect for later voices and registers a new instance
 * under a fresh id. The other voice methods look that id up and do nothing when it is unknown, so
 * a late call on a destroyed voice is harmless. Effects stay cached until Dispose.
 */
using Lanekeep.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Lanekeep.Desktop.Audio;

/// <summary>Plays the engine's PCM clips through MonoGame. One sound effect per clip, one instance per voice.</summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect> effects = new();
    private readonly Dictionary<int, SoundEffectInstance> voices = new();
    /// <summary>
    /// Raised before use, so the first voice gets id 1, and ids of destroyed voices are not handed
    /// out again.
    /// </summary>
    private int nextVoice;

    /// <summary>Null when the machine has no sound device: the caller then uses the silent backend.</summary>
    public static MonoGameAudioBackend? TryCreate(out string? problem)
    {
        try
        {
            // A tiny probe: creating an effect fails at once where there is no device.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            problem = null;
            return new MonoGameAudioBackend();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            problem = e.Message;
            return null;
        }
    }

    public int CreateVoice(AudioClip clip)
    {
        if (!effects.TryGetValue(clip, out var effect))
        {
            effect = new SoundEffect(ToPcm16(clip.Samples), clip.SampleRate, AudioChannels.Mono);
            effects[clip] = effect;
        }
        int id = ++nextVoice;
        voices[id] = effect.CreateInstance();
        return id;
    }

    /// <summary>
    /// Writes two bytes per sample, low byte first: 1.0 becomes 32767 (FF 7F) and 0.5 becomes 16384
    /// (00 40). Clamping keeps loud samples from wrapping round to the opposite sign, and NaN or
    /// infinity becomes silence.
    /// </summary>
    private static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            short v = (short)MathF.Round(s * short.MaxValue);
            bytes[2 * i] = (byte)(v & 0xFF);
            bytes[2 * i + 1] = (byte)((v >> 8) & 0xFF);
        }
        return bytes;
    }

    public void DestroyVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        v.Stop();
        v.Dispose();
    }

    public void Play(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // A paused voice goes on from where it stopped. Otherwise it is stopped first, because
        // Play on an instance that is already playing would not restart it.
        if (v.State == SoundState.Paused) v.Resume();
        else { v.Stop(); v.Play(); }
    }

    public void Stop(int voice) { if (voices.TryGetValue(voice, out var v)) v.Stop(); }

    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) v.Pause(); }

    public void SetVolume(int voice, float gain) { if (voices.TryGetValue(voice, out var v)) v.Volume = Math.Clamp(gain, 0f, 1f); }

    /// <summary>
    /// A request for a playing or paused voice is dropped, so set looping before Play.
    /// </summary>
    public void SetLoop(int voice, bool loop)
    {
        // MonoGame refuses to change looping on a playing instance.
        if (voices.TryGetValue(voice, out var v) && v.State == SoundState.Stopped) v.IsLooped = loop;
    }

    /// <summary>
    /// Takes a speed ratio: 2 gives +1 octave, 0.5 gives −1, and 4 is cut from 2 octaves to 1. Zero
    /// and negative ratios have no usable logarithm and leave the pitch as it was.
    /// </summary>
    public void SetPitch(int voice, float pitch)
    {
        // MonoGame pitch is in octaves, −1..1.
        if (voices.TryGetValue(voice, out var v) && pitch > 0f) v.Pitch = Math.Clamp(MathF.Log2(pitch), -1f, 1f);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && v.State == SoundState.Playing;

    public void Dispose()
    {
        // Instances go before the effects they were created from.
        foreach (var v in voices.Values) v.Dispose();
        foreach (var e in effects.Values) e.Dispose();
        voices.Clear();
        effects.Clear();
    }
}
