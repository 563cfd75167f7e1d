/*
 * Turns a list of tones into finished samples. Add only collects tones and returns the builder for
 * chaining; the work happens in Build, which renders each tone into a shared buffer, fades
 * one-shots, normalises and wraps the result in a SynthSound. Tones simply add up, so their gains
 * set the balance between them while the peak sets the final loudness.
 */
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Game.Content.Sound;

/// <summary>
/// Mixes tones into one mono buffer and normalises it. Loops wrap every note's tail round to the start, so the
/// end of a loop flows into its beginning without a seam. Noise is seeded, so every build sounds the same.
/// </summary>
public sealed class SoundBuilder
{
    public const int SampleRate = 44100;
    private const float Tau = MathF.PI * 2f;
    private readonly List<Tone> tones = [];

    public SoundBuilder(float length)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "A sound needs a positive length.");
        Length = length;
    }

    public float Length { get; }

    public SoundBuilder Add(Tone tone)
    {
        tones.Add(tone);
        return this;
    }

    public SoundBuilder Add(Waveform wave, float frequency, float start, float length, Envelope envelope, float gain = 1f,
        float endFrequency = -1f, float cutoff = 0f, float endCutoff = -1f) =>
        Add(new Tone(wave, frequency, start, length, envelope, gain) { EndFrequency = endFrequency, Cutoff = cutoff, EndCutoff = endCutoff });

    /// <summary>Mixes, normalises to <paramref name="peak"/> and, for one-shots, softens the first and last milliseconds.</summary>
    public SynthSound Build(string name, float peak = 0.9f, bool loop = false)
    {
        int n = (int)MathF.Round(Length * SampleRate);
        var mix = new float[n];
        // The seed depends on the tone's position, so noise layers differ from each other, and
        // reordering tones changes their noise.
        for (int i = 0; i < tones.Count; i++) Render(tones[i], mix, loop, 1009 + i * 7919);
        if (!loop)
        {
            // The fade lasts 3 ms, 132 samples, but at most a quarter of the sound, so the two
            // ends can't overlap. Loops skip it because it would leave a dip at the seam.
            int fade = Math.Min(n / 4, SampleRate * 3 / 1000);
            for (int i = 0; i < fade; i++)
            {
                float k = i / (float)fade;
                mix[i] *= k;
                mix[n - 1 - i] *= k;
            }
        }
        Normalize(mix, peak);
        return new SynthSound(name, mix, SampleRate);
    }

    /// <summary>
    /// Scales in place so the loudest sample reaches peak, limited to 0.9. A silent buffer returns
    /// early, which avoids dividing by zero.
    /// </summary>
    public static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = Math.Clamp(peak, 0f, 0.9f) / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    private static void Render(Tone t, float[] mix, bool loop, int seed)
    {
        int n = mix.Length;
        int start = (int)MathF.Round(t.Start * SampleRate);
        int count = (int)MathF.Round(t.Length * SampleRate);
        var rng = new DeterministicRandom(seed);
        float f0 = t.Frequency, f1 = t.EndFrequency > 0 ? t.EndFrequency : t.Frequency;
        float c0 = t.Cutoff, c1 = t.EndCutoff > 0 ? t.EndCutoff : t.Cutoff;
        double phase = 0;
        float lp1 = 0f, lp2 = 0f;
        for (int k = 0; k < count; k++)
        {
            int i = start + k;
            // In a loop, samples past the end wrap to the start; in a one-shot they are dropped.
            if (loop) i %= n;
            else if (i >= n) break;
            if (i < 0) continue;
            float time = k / (float)SampleRate;
            float u = count > 1 ? k / (float)(count - 1) : 0f;
            // The glide is exponential, so it sounds even: from 1400 to 900 Hz the midpoint is
            // about 1122 Hz.
            float freq = f0 * MathF.Pow(f1 / f0, u);
            if (t.VibratoDepth > 0f) freq *= MathF.Pow(2f, t.VibratoDepth * MathF.Sin(Tau * t.VibratoRate * time) / 12f);
            // Summing the phase step by step keeps the wave continuous while its frequency
            // changes.
            phase += freq / SampleRate;
            float frac = (float)(phase - Math.Floor(phase));
            float v = t.Wave switch
            {
                Waveform.Sine => MathF.Sin(Tau * frac),
                Waveform.Square => frac < t.Duty ? 1f : -1f,
                Waveform.Saw => 2f * frac - 1f,
                Waveform.Triangle => 4f * MathF.Abs(frac - 0.5f) - 1f,
                _ => rng.Value * 2f - 1f,
            };
            if (c0 > 0f)
            {
                float cut = c0 * MathF.Pow(c1 / c0, u);
                // Two one-pole low-pass stages in a row give a steeper cut. The cutoff is capped
                // at 0.45 of the sample rate, 19845 Hz.
                float a = 1f - MathF.Exp(-Tau * MathF.Min(cut, SampleRate * 0.45f) / SampleRate);
                lp1 += a * (v - lp1);
                lp2 += a * (lp1 - lp2);
                v = lp2;
            }
            float amp = t.Envelope.Level(time, t.Length) * t.Gain;
            if (t.Tremolo > 0f) amp *= 1f - t.Tremolo * 0.5f * (1f + MathF.Sin(Tau * t.TremoloRate * time));
            mix[i] += v * amp;
        }
    }
}
