/*
 * Tests sound synthesis from recipe to file bytes: the level and length of each named sound, the
 * oscillator, envelope, low-pass and scaling it can be built from, and the WAV writer. Properties
 * are measured on the samples themselves, by counting zero crossings, comparing neighbours or
 * taking the peak, so no recorded reference is needed. SoundKeys feeds the per-sound test from
 * GameSounds.Keys, so a new sound is covered without a change here.
 */
using Xunit;
using Lanekeep.Game.Content.Sound;

namespace Lanekeep.Tests.Content;

public class SynthTests
{
    public static TheoryData<string> SoundKeys() => [.. GameSounds.Keys];

    [Fact]
    public void EveryKeyTheGamePlaysHasARecipe()
    {
        string[] expected =
        [
            "SelectUI", "NoResources", "VersusScreen", "Music", "BattleMusic", "MatchFound", "VictorySound", "DefeatSound",
            "Spawn", "Merge", "MergeEqual", "Hit", "ArrowShoot", "BombExplode", "CastleHit", "Death", "GoldGain", "Coin",
            "Upgrade", "Lightning", "Tornado", "Buff", "Splash", "TimeWarning", "Countdown", "SpentCoins", "StartBattle",
            "ArcherTowerShoot", "Archer1Shoot", "Archer2Shoot", "Archer3Shoot", "FlailBossHit", "PrayingBossHit",
            "TrebuchetShootSound", "CoinGain", "EmeraldSpent", "HeroSlotUnlocked", "HeroUpgrade", "TowerUpgrade",
            "Promotion", "ResultScreenCoinLerp", "ResultScreenCoinLerpEnd", "SplashScreen", "TowerBuffEnd",
        ];
        // Except leaves the expected names that have no recipe; recipes beyond this list are
        // allowed.
        Assert.Empty(expected.Except(GameSounds.Keys));
    }

    [Theory]
    [MemberData(nameof(SoundKeys))]
    public void SoundIsNormalisedFiniteAndOfItsLength(string key)
    {
        var s = GameSounds.Make(key);
        Assert.Equal(key, s.Name);
        Assert.Equal(44100, s.SampleRate);
        Assert.All(s.Samples, v => Assert.True(float.IsFinite(v)));
        float peak = s.Samples.Max(MathF.Abs);
        // The lower bound catches a nearly silent recipe, and the upper one keeps headroom below
        // full scale at 1.
        Assert.InRange(peak, 0.05f, 0.9f);
        if (GameSounds.IsMusic(key)) Assert.InRange(s.Duration, 8f, 16f);
        else Assert.InRange(s.Duration, 0.05f, 0.6f);
    }

    [Theory]
    [InlineData("Music")]
    [InlineData("BattleMusic")]
    public void MusicLoopJoinsItsStartSmoothly(string key)
    {
        var x = GameSounds.Make(key).Samples;
        var steps = new float[x.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(x[i + 1] - x[i]);
        Array.Sort(steps);
        // The limit is the 99.9th percentile of the steps between neighbouring samples, not the
        // largest, so a few sharp attacks can't loosen it. In an 8 s loop of 352,800 samples,
        // about 350 steps lie above it. The jump from the last sample back to the first must not
        // exceed this limit, or the loop would click.
        float typicalLargeStep = steps[(int)(steps.Length * 0.999)];
        Assert.True(MathF.Abs(x[0] - x[^1]) <= typicalLargeStep, $"seam {MathF.Abs(x[0] - x[^1])} vs {typicalLargeStep}");
        // The loop's first and last tenth of a second carry sound, so the seam is not hidden by silence.
        Assert.True(x.Take(4410).Max(MathF.Abs) > 0.05f && x.TakeLast(4410).Max(MathF.Abs) > 0.05f);
    }

    [Theory]
    [InlineData(441f, 441f, 441)]
    [InlineData(220f, 220f, 220)]
    [InlineData(200f, 800f, 433)]   // exponential sweep: mean frequency (800−200)/ln 4
    public void OscillatorRunsAtItsPitch(float from, float to, int expectedCycles)
    {
        // With no attack, decay or release and a sustain of 1 the level stays constant, so the
        // envelope adds no crossings. A sine rises through zero once per cycle, which makes the
        // rises in one second its mean frequency; the margin of 3 allows for cycles cut off at the
        // ends.
        var s = new SoundBuilder(1f).Add(Waveform.Sine, from, 0, 1f, new Envelope(0, 0, 1, 0), 1f, to).Build("t", 0.9f);
        int rises = 0;
        for (int i = 1; i < s.Samples.Length; i++) if (s.Samples[i - 1] < 0 && s.Samples[i] >= 0) rises++;
        Assert.InRange(rises, expectedCycles - 3, expectedCycles + 3);
    }

    [Fact]
    public void LoudMixIsScaledDownBelowClipping()
    {
        var b = new SoundBuilder(0.2f);
        // Twelve full-level squares from 100 to 507 Hz add up far beyond 1, and Build is asked for
        // a peak of 2, yet the result must be held at 0.9.
        for (int i = 0; i < 12; i++) b.Add(Waveform.Square, 100 + i * 37, 0, 0.2f, Envelope.Beep, 1f);
        var s = b.Build("loud", 2f);
        Assert.Equal(0.9f, s.Samples.Max(MathF.Abs), 3);
    }

    [Fact]
    public void LowPassTakesTheEdgeOffASquare()
    {
        // Roughness is the largest jump between neighbouring samples, which in a square wave is
        // the flip from one extreme to the other. The cutoff of 0 gives the raw wave to compare
        // with: at a peak of 0.9 it jumps by up to 1.8, so the filtered one must stay below 0.36.
        float Roughness(float cutoff)
        {
            var s = new SoundBuilder(0.2f).Add(Waveform.Square, 220, 0, 0.2f, new Envelope(0, 0, 1, 0), 1f, cutoff: cutoff).Build("t", 0.9f);
            return Enumerable.Range(1, s.Samples.Length - 1).Max(i => MathF.Abs(s.Samples[i] - s.Samples[i - 1]));
        }
        Assert.True(Roughness(500) < Roughness(0) * 0.2f);
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 0.5)]   // halfway up the attack
    [InlineData(0.1, 1.0)]    // top of the attack
    [InlineData(0.3, 0.5)]    // sustain
    [InlineData(0.9, 0.25)]   // halfway through the release
    [InlineData(1.0, 0.0)]    // over
    public void EnvelopeShapesTheLevel(double t, double level)
    {
        // Attack and decay take 0.1 s each, sustain is 0.5 and release takes 0.2 s. In a sound of
        // 1 s the release starts at 0.8, so at 0.9 half of the 0.5 is left, 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal((float)level, env.Level((float)t, 1f), 2);
    }

    [Fact]
    public void SoundsAreTheSameOnEveryBuild()
    {
        // Two separate calls must give equal samples, so any noise in a recipe has to be
        // repeatable; the book must hold the same samples as Make.
        Assert.Equal(GameSounds.Make("BombExplode").Samples, GameSounds.Make("BombExplode").Samples);
        var book = GameSounds.Build();
        Assert.Equal(GameSounds.Keys, book.Keys);
        Assert.Equal(GameSounds.Make("Lightning").Samples, book.Get("Lightning").Samples);
    }

    [Fact]
    public void WavHoldsTheSamplesAsSixteenBitPcm()
    {
        var sound = new SynthSound("t", [0f, 0.5f, -0.5f, 0.9f], 44100);
        using var ms = new MemoryStream();
        WavWriter.Write(sound, ms);
        var b = ms.ToArray();
        // The header takes 44 bytes and the four samples 2 bytes each. The sample rate sits at
        // offset 24 and the data size at 40, so offset 46 is the second sample: 0.5 of full scale,
        // or 16384.
        Assert.Equal(44 + 8, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(44100, BitConverter.ToInt32(b, 24));
        Assert.Equal(8, BitConverter.ToInt32(b, 40));
        Assert.Equal(16384, BitConverter.ToInt16(b, 46));
        Assert.Equal(-16384, BitConverter.ToInt16(b, 48));
    }
}
