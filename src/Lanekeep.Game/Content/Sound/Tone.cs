namespace Lanekeep.Game.Content.Sound;

/// <summary>
/// One oscillator note. The pitch sweeps exponentially from <see cref="Frequency"/> to <see cref="EndFrequency"/>;
/// a cutoff above zero runs it through a two-pole low-pass that may sweep as well.
/// </summary>
public sealed record Tone(Waveform Wave, float Frequency, float Start, float Length, Envelope Envelope, float Gain = 1f)
{
    public float EndFrequency { get; init; } = -1f;
    public float Cutoff { get; init; }
    public float EndCutoff { get; init; } = -1f;
    public float Duty { get; init; } = 0.5f;

    /// <summary>Vibrato depth in semitones and rate in hertz.</summary>
    public float VibratoDepth { get; init; }
    public float VibratoRate { get; init; } = 5f;

    /// <summary>Amplitude wobble 0..1 at <see cref="TremoloRate"/> (wind, crackle).</summary>
    public float Tremolo { get; init; }
    public float TremoloRate { get; init; } = 8f;
}
