namespace Lanekeep.Game.Content.Sound;

/// <summary>
/// Attack, decay, sustain level and release, in seconds. The release ends with the note, so a note's length is
/// everything: the gate closes at length − release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Sharp start, fades away: plucks, hits, dings.</summary>
    public static Envelope Pluck(float decay = 0.2f) => new(0.004f, decay, 0f, 0.01f);

    /// <summary>Quick start, held, quick end: beeps.</summary>
    public static readonly Envelope Beep = new(0.005f, 0.02f, 0.8f, 0.03f);

    /// <summary>Slow swell and slow fade: pads.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 0.1f, 0.85f, release);

    public float Level(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float gateEnd = MathF.Max(0f, length - Release);
        float held;
        if (t < Attack) held = t / MathF.Max(Attack, 1e-5f);
        else if (t < Attack + Decay) held = 1f - (1f - Sustain) * (t - Attack) / MathF.Max(Decay, 1e-5f);
        else held = Sustain;
        if (t < gateEnd) return held;
        float atGate = LevelHeld(gateEnd);
        return atGate * (1f - (t - gateEnd) / MathF.Max(Release, 1e-5f));
    }

    private float LevelHeld(float t)
    {
        if (t < Attack) return t / MathF.Max(Attack, 1e-5f);
        if (t < Attack + Decay) return 1f - (1f - Sustain) * (t - Attack) / MathF.Max(Decay, 1e-5f);
        return Sustain;
    }
}
