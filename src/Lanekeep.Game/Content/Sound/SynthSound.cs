namespace Lanekeep.Game.Content.Sound;

/// <summary>A finished mono sound: float PCM in −1..1 at a sample rate.</summary>
public sealed record SynthSound(string Name, float[] Samples, int SampleRate)
{
    public float Duration => Samples.Length / (float)SampleRate;
}
