/*
 * Holds a table that pairs each sound key with a function that synthesises it. Make renders one
 * key on demand, while Build renders the whole table in parallel and collects the results into a
 * SoundBook, which Shared does once and keeps. Most recipes stack tones in a SoundBuilder and
 * finish with its Build call, which takes the key and the peak level; Arrow, Arpeggio, Ding and
 * Beep are templates for several keys, and the music comes from MusicComposer. Recipes run on
 * several threads at once, so they must not share mutable state.
 */
using static Lanekeep.Game.Content.Sound.Notes;

namespace Lanekeep.Game.Content.Sound;

/// <summary>
/// The recipes of every sound key the game plays. Effects stay short (0.05–0.6 s) and are normalised below
/// clipping; the two music keys are seamless loops.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// The table and IsMusic both use these constants, so the two can't drift apart when a key
    /// changes.
    /// </summary>
    public const string Music = "Music", BattleMusic = "BattleMusic";

    /// <summary>
    /// The key in a row and the name the recipe passes to Build must be equal: Make searches by the
    /// row's key, but SoundBook files the sound under its own name. The rows hold functions, so
    /// nothing is synthesised when the table is created. Row order becomes the order of Keys and of
    /// the finished book.
    /// </summary>
    private static readonly (string Key, Func<SynthSound> Make)[] Recipes =
    [
        ("SelectUI", SelectUI),
        ("NoResources", NoResources),
        ("VersusScreen", VersusScreen),
        (Music, () => MusicComposer.Calm(Music)),
        (BattleMusic, () => MusicComposer.Battle(BattleMusic)),
        ("MatchFound", () => Arpeggio("MatchFound", [C5, E5, G5, C6], 0.07f, 0.58f, Waveform.Triangle, 0.8f)),
        ("VictorySound", Victory),
        ("DefeatSound", Defeat),
        ("Spawn", Spawn),
        ("Merge", Merge),
        ("MergeEqual", MergeEqual),
        ("Hit", Hit),
        ("ArrowShoot", () => Arrow("ArrowShoot", 1f)),
        ("BombExplode", BombExplode),
        ("CastleHit", CastleHit),
        ("Death", Death),
        ("GoldGain", () => Ding("GoldGain", [B5, E6], 0.08f, 0.34f, 0.75f)),
        ("Coin", () => Ding("Coin", [E6], 0.0f, 0.2f, 0.7f)),
        ("Upgrade", () => Arpeggio("Upgrade", [C5, E5, G5, C6, E6], 0.055f, 0.45f, Waveform.Square, 0.7f)),
        ("Lightning", Lightning),
        ("Tornado", Tornado),
        ("Buff", Buff),
        ("Splash", Splash),
        ("TimeWarning", TimeWarning),
        ("Countdown", () => Beep("Countdown", A5, 0.15f, 0.6f)),
        ("SpentCoins", () => Ding("SpentCoins", [E6, B5], 0.07f, 0.3f, 0.7f)),
        ("StartBattle", StartBattle),
        ("ArcherTowerShoot", () => Arrow("ArcherTowerShoot", 0.75f)),
        ("Archer1Shoot", () => Arrow("Archer1Shoot", 1.1f)),
        ("Archer2Shoot", () => Arrow("Archer2Shoot", 1.0f)),
        ("Archer3Shoot", () => Arrow("Archer3Shoot", 0.9f)),
        ("FlailBossHit", FlailBossHit),
        ("PrayingBossHit", PrayingBossHit),
        ("TrebuchetShootSound", Trebuchet),
        ("CoinGain", () => Ding("CoinGain", [B5, E6, G6], 0.06f, 0.4f, 0.75f)),
        ("EmeraldSpent", () => Ding("EmeraldSpent", [G6, E6], 0.06f, 0.3f, 0.65f)),
        ("HeroSlotUnlocked", HeroSlotUnlocked),
        ("HeroUpgrade", () => Arpeggio("HeroUpgrade", [D5, F5, A5, D5 + 12], 0.06f, 0.42f, Waveform.Square, 0.7f)),
        ("TowerUpgrade", () => Arpeggio("TowerUpgrade", [G4, C5, E5, G5], 0.06f, 0.42f, Waveform.Triangle, 0.75f)),
        ("Promotion", () => Arpeggio("Promotion", [C5, G5, C6, E6, G6], 0.06f, 0.55f, Waveform.Triangle, 0.8f)),
        ("ResultScreenCoinLerp", () => Ding("ResultScreenCoinLerp", [C6 + 2], 0f, 0.06f, 0.5f)),
        ("ResultScreenCoinLerpEnd", () => Ding("ResultScreenCoinLerpEnd", [G5, C6, G6], 0.05f, 0.45f, 0.75f)),
        ("SplashScreen", SplashScreen),
        ("TowerBuffEnd", TowerBuffEnd),
    ];

    /// <summary>
    /// Static initialisers run in the order they are written, so this must stay below Recipes;
    /// above it, Recipes would still be null.
    /// </summary>
    public static IReadOnlyList<string> Keys { get; } = Recipes.Select(r => r.Key).ToArray();

    public static bool IsMusic(string key) => key is Music or BattleMusic;

    /// <summary>
    /// Scans the table and synthesises the sound anew on each call, without caching, so repeated
    /// playback should go through Shared. An unknown key throws.
    /// </summary>
    public static SynthSound Make(string key)
    {
        foreach (var (k, make) in Recipes) if (k == key) return make();
        throw new KeyNotFoundException($"No sound recipe for '{key}'.");
    }

    /// <summary>
    /// Lazy lets one thread run Build while others wait for the same book. If Build throws, the
    /// exception is kept and thrown again on each later access.
    /// </summary>
    private static readonly Lazy<SoundBook> shared = new(Build);

    /// <summary>The game's one sound book, synthesised on first use.</summary>
    public static SoundBook Shared => shared.Value;

    /// <summary>
    /// Renders all recipes and returns a new book each time, which is costly; Shared avoids the
    /// repeat.
    /// </summary>
    public static SoundBook Build()
    {
        var made = new SynthSound[Recipes.Length];
        // Each pass writes only its own array element, so no lock is needed. Adding to the book
        // waits for the plain loop below, because its dictionary and list aren't made for
        // concurrent writes, and this also keeps table order whichever recipe finishes first.
        Parallel.For(0, Recipes.Length, i => made[i] = Recipes[i].Make());
        var book = new SoundBook();
        foreach (var s in made) book.Add(s);
        return book;
    }

    /// <summary>
    /// The number after the gain is the end frequency, so the sine drops from 1400 to 900 Hz. Noise
    /// takes its samples from the random generator and not from the phase, which is why its
    /// frequency is given as 0 here and in the other recipes.
    /// </summary>
    private static SynthSound SelectUI() => new SoundBuilder(0.07f)
        .Add(Waveform.Sine, 1400, 0, 0.06f, Envelope.Pluck(0.05f), 1f, 900)
        .Add(Waveform.Noise, 0, 0, 0.015f, Envelope.Pluck(0.012f), 0.3f, cutoff: 6000)
        .Build("SelectUI", 0.55f);

    /// <summary>
    /// Two low beeps with a 0.03 s gap: the first ends at 0.13 s, the second runs from 0.16 s to
    /// 0.32 s, exactly the buffer's end.
    /// </summary>
    private static SynthSound NoResources() => new SoundBuilder(0.32f)
        .Add(new Tone(Waveform.Square, 150, 0, 0.13f, Envelope.Beep, 0.8f) { Cutoff = 900 })
        .Add(new Tone(Waveform.Square, 110, 0.16f, 0.16f, Envelope.Beep, 0.8f) { Cutoff = 800 })
        .Build("NoResources", 0.6f);

    /// <summary>
    /// A noise sweep opens from 400 to 5000 Hz and leads into the impact at 0.28 s, overlapping it
    /// by 0.02 s so there is no hole between them. The chord enters at 0.29 s and lasts 0.31 s,
    /// filling the buffer to 0.6 s.
    /// </summary>
    private static SynthSound VersusScreen()
    {
        var b = new SoundBuilder(0.6f)
            .Add(Waveform.Noise, 0, 0, 0.3f, new Envelope(0.25f, 0.02f, 0.3f, 0.04f), 0.6f, cutoff: 400, endCutoff: 5000)
            .Add(Waveform.Sine, 90, 0.28f, 0.3f, Envelope.Pluck(0.28f), 1f, 40)
            .Add(Waveform.Noise, 0, 0.28f, 0.2f, Envelope.Pluck(0.18f), 0.5f, cutoff: 1500);
        foreach (int m in new[] { C4, G4, C5, E5 }) b.Add(new Tone(Waveform.Saw, Hz(m), 0.29f, 0.31f, Envelope.Pluck(0.3f), 0.22f) { Cutoff = 2500, EndCutoff = 700 });
        return b.Build("VersusScreen", 0.9f);
    }

    private static SynthSound Victory()
    {
        var b = new SoundBuilder(0.6f);
        int[] line = [G4, C5, E5, G5];
        for (int i = 0; i < line.Length; i++)
        {
            // Notes start 0.09 s apart but last 0.12 s, so neighbours overlap by 0.03 s. The last
            // starts at 0.27 s and takes the remaining 0.33 s.
            float start = i * 0.09f, len = i == line.Length - 1 ? 0.6f - start : 0.12f;
            b.Add(new Tone(Waveform.Square, Hz(line[i]), start, len, new Envelope(0.005f, 0.06f, 0.6f, 0.08f), 0.5f) { Cutoff = 3000, VibratoDepth = i == line.Length - 1 ? 0.15f : 0 });
            // Subtracting 12 semitones doubles the melody one octave lower.
            b.Add(Waveform.Triangle, Hz(line[i] - 12), start, len, new Envelope(0.005f, 0.06f, 0.6f, 0.08f), 0.5f);
        }
        return b.Build("VictorySound", 0.85f);
    }

    private static SynthSound Defeat()
    {
        var b = new SoundBuilder(0.6f);
        // The line falls by semitones, 67, 66, 65, 64; F4 + 1 is the step between G4 and F4, for
        // which Notes has no constant.
        int[] line = [G4, F4 + 1, F4, E4];
        for (int i = 0; i < line.Length; i++)
        {
            float start = i * 0.13f, len = i == line.Length - 1 ? 0.6f - start : 0.15f;
            // Vibrato is tied to index 3, the last of the four notes, so changing the line's
            // length means changing this test too.
            b.Add(new Tone(Waveform.Saw, Hz(line[i]), start, len, new Envelope(0.01f, 0.05f, 0.7f, 0.08f), 0.6f) { Cutoff = 1400, VibratoDepth = i == 3 ? 0.3f : 0f });
        }
        return b.Build("DefeatSound", 0.8f);
    }

    private static SynthSound Spawn() => new SoundBuilder(0.16f)
        .Add(Waveform.Sine, 260, 0, 0.12f, Envelope.Pluck(0.11f), 1f, 720)
        .Add(Waveform.Noise, 0, 0, 0.1f, Envelope.Pluck(0.08f), 0.35f, cutoff: 2500, endCutoff: 600)
        .Build("Spawn", 0.7f);

    /// <summary>
    /// The second tone starts and ends at 1.5 times the first, 570 to 380 and 1230 to 820, so both
    /// glide upwards a fifth apart.
    /// </summary>
    private static SynthSound Merge() => new SoundBuilder(0.26f)
        .Add(Waveform.Triangle, 380, 0, 0.24f, Envelope.Pluck(0.22f), 1f, 820)
        .Add(Waveform.Sine, 570, 0.03f, 0.2f, Envelope.Pluck(0.18f), 0.5f, 1230)
        .Build("Merge", 0.75f);

    private static SynthSound MergeEqual()
    {
        var b = new SoundBuilder(0.48f);
        int[] line = [C5, G5, C6, E6];
        // Each note starts 0.05 s later and is shorter by the same amount, so all end at 0.48 s.
        // The last still has 0.33 s, enough for its 0.3 s decay to finish.
        for (int i = 0; i < line.Length; i++) b.Add(Waveform.Triangle, Hz(line[i]), i * 0.05f, 0.48f - i * 0.05f, Envelope.Pluck(0.3f), 0.7f);
        b.Add(new Tone(Waveform.Sine, Hz(G6), 0.1f, 0.38f, Envelope.Pluck(0.35f), 0.35f) { Tremolo = 0.6f, TremoloRate = 18 });
        return b.Build("MergeEqual", 0.8f);
    }

    private static SynthSound Hit() => new SoundBuilder(0.11f)
        .Add(Waveform.Noise, 0, 0, 0.09f, Envelope.Pluck(0.07f), 0.8f, cutoff: 1800, endCutoff: 500)
        .Add(Waveform.Sine, 190, 0, 0.1f, Envelope.Pluck(0.09f), 1f, 85)
        .Build("Hit", 0.75f);

    /// <summary>
    /// Pitch scales the tone and the noise's opening cutoff, but not the timing or the closing
    /// cutoff. At 0.75 the tone glides from 420 to 285 Hz and the noise opens at 3000 Hz.
    /// </summary>
    private static SynthSound Arrow(string name, float pitch) => new SoundBuilder(0.16f)
        .Add(Waveform.Triangle, 560 * pitch, 0, 0.08f, Envelope.Pluck(0.07f), 0.8f, 380 * pitch)
        .Add(Waveform.Noise, 0, 0.01f, 0.14f, new Envelope(0.02f, 0.05f, 0.3f, 0.05f), 0.5f, cutoff: 4000 * pitch, endCutoff: 1500)
        .Build(name, 0.6f);

    /// <summary>
    /// The two noise layers don't double each other, since the builder seeds each tone by its
    /// position. Tremolo of 0.8 makes the second one flutter between full level and 0.2 of it.
    /// </summary>
    private static SynthSound BombExplode() => new SoundBuilder(0.6f)
        .Add(Waveform.Noise, 0, 0, 0.58f, Envelope.Pluck(0.5f), 1f, cutoff: 3500, endCutoff: 180)
        .Add(Waveform.Sine, 95, 0, 0.5f, Envelope.Pluck(0.45f), 1f, 32)
        .Add(new Tone(Waveform.Noise, 0, 0.02f, 0.3f, Envelope.Pluck(0.25f), 0.4f) { Cutoff = 6000, EndCutoff = 1000, Tremolo = 0.8f, TremoloRate = 30 })
        .Build("BombExplode", 0.9f);

    private static SynthSound CastleHit() => new SoundBuilder(0.36f)
        .Add(Waveform.Sine, 115, 0, 0.34f, Envelope.Pluck(0.3f), 1f, 42)
        .Add(Waveform.Noise, 0, 0, 0.25f, Envelope.Pluck(0.2f), 0.7f, cutoff: 900, endCutoff: 250)
        .Add(Waveform.Square, 70, 0, 0.12f, Envelope.Pluck(0.1f), 0.25f, 50)
        .Build("CastleHit", 0.9f);

    /// <summary>
    /// Duty, vibrato and tremolo have no parameter in the short Add overload, so tones that need
    /// them are created with an initialiser. Duty 0.3 keeps the square wave high for 30% of each
    /// cycle.
    /// </summary>
    private static SynthSound Death() => new SoundBuilder(0.3f)
        .Add(new Tone(Waveform.Square, 520, 0, 0.28f, new Envelope(0.005f, 0.05f, 0.7f, 0.1f), 0.6f) { EndFrequency = 110, Cutoff = 1800, Duty = 0.3f })
        .Add(Waveform.Noise, 0, 0, 0.06f, Envelope.Pluck(0.05f), 0.3f, cutoff: 3000)
        .Build("Death", 0.6f);

    /// <summary>
    /// Tremolo of 0.9 at 37 Hz cuts the noise down to a tenth of its level 37 times a second, which
    /// turns a smooth hiss into a crackle.
    /// </summary>
    private static SynthSound Lightning() => new SoundBuilder(0.5f)
        .Add(new Tone(Waveform.Noise, 0, 0, 0.48f, Envelope.Pluck(0.4f), 1f) { Cutoff = 7000, EndCutoff = 900, Tremolo = 0.9f, TremoloRate = 37 })
        .Add(Waveform.Saw, 1800, 0, 0.18f, Envelope.Pluck(0.16f), 0.3f, 120, cutoff: 5000)
        .Add(Waveform.Sine, 70, 0.02f, 0.4f, Envelope.Pluck(0.35f), 0.6f, 35)
        .Build("Lightning", 0.85f);

    /// <summary>
    /// Both layers share one envelope: swell until 0.15 s, settle by 0.25 s, hold, then fade from
    /// 0.4 s to the end. A vibrato depth of 1 bends the tone by one semitone each way.
    /// </summary>
    private static SynthSound Tornado() => new SoundBuilder(0.6f)
        .Add(new Tone(Waveform.Noise, 0, 0, 0.6f, new Envelope(0.15f, 0.1f, 0.8f, 0.2f), 1f) { Cutoff = 500, EndCutoff = 1600, Tremolo = 0.5f, TremoloRate = 6 })
        .Add(new Tone(Waveform.Sine, 180, 0, 0.6f, new Envelope(0.15f, 0.1f, 0.8f, 0.2f), 0.2f) { EndFrequency = 320, VibratoDepth = 1f, VibratoRate = 7 })
        .Build("Tornado", 0.7f);

    /// <summary>
    /// Both tones rise one octave, the second 1.5 times above the first. It starts 0.04 s later and
    /// is 0.04 s shorter, so they end together at 0.38 s.
    /// </summary>
    private static SynthSound Buff() => new SoundBuilder(0.4f)
        .Add(new Tone(Waveform.Triangle, 600, 0, 0.38f, new Envelope(0.03f, 0.1f, 0.6f, 0.15f), 0.8f) { EndFrequency = 1200, VibratoDepth = 0.2f, VibratoRate = 9 })
        .Add(new Tone(Waveform.Sine, 900, 0.04f, 0.34f, new Envelope(0.03f, 0.1f, 0.6f, 0.15f), 0.5f) { EndFrequency = 1800 })
        .Build("Buff", 0.7f);

    private static SynthSound Splash()
    {
        var b = new SoundBuilder(0.4f)
            .Add(Waveform.Noise, 0, 0, 0.36f, Envelope.Pluck(0.3f), 1f, cutoff: 2400, endCutoff: 350);
        float[] bubbles = [0.06f, 0.12f, 0.19f, 0.25f];
        // Each bubble is a short upward chirp, higher than the one before: the first goes from 500
        // to 1100 Hz, the fourth from 1010 to 1700 Hz.
        for (int i = 0; i < bubbles.Length; i++) b.Add(Waveform.Sine, 500 + i * 170, bubbles[i], 0.06f, Envelope.Pluck(0.05f), 0.35f, 1100 + i * 200);
        return b.Build("Splash", 0.75f);
    }

    private static SynthSound TimeWarning() => new SoundBuilder(0.36f)
        .Add(new Tone(Waveform.Square, 880, 0, 0.12f, Envelope.Beep, 0.6f) { Cutoff = 4000 })
        .Add(new Tone(Waveform.Square, 880, 0.2f, 0.12f, Envelope.Beep, 0.6f) { Cutoff = 4000 })
        .Build("TimeWarning", 0.65f);

    /// <summary>
    /// The three notes start together; the movement comes from the filter, which opens from 600 to
    /// 2600 Hz while the chord sounds.
    /// </summary>
    private static SynthSound StartBattle()
    {
        var b = new SoundBuilder(0.6f);
        foreach (int m in new[] { C4, G4, C5 })
            b.Add(new Tone(Waveform.Saw, Hz(m), 0, 0.6f, new Envelope(0.08f, 0.1f, 0.8f, 0.2f), 0.4f) { Cutoff = 600, EndCutoff = 2600, VibratoDepth = 0.1f });
        return b.Build("StartBattle", 0.8f);
    }

    /// <summary>
    /// The squares at 240 and 377 Hz stand in a ratio of about 1.57, which is no simple interval,
    /// so together they clang like metal instead of forming a chord.
    /// </summary>
    private static SynthSound FlailBossHit() => new SoundBuilder(0.4f)
        .Add(Waveform.Square, 240, 0, 0.3f, Envelope.Pluck(0.25f), 0.5f, 180, cutoff: 3000)
        .Add(Waveform.Square, 377, 0, 0.3f, Envelope.Pluck(0.2f), 0.4f, 300, cutoff: 3000)
        .Add(Waveform.Noise, 0, 0, 0.2f, Envelope.Pluck(0.15f), 0.6f, cutoff: 2500, endCutoff: 400)
        .Add(Waveform.Sine, 100, 0, 0.35f, Envelope.Pluck(0.3f), 0.8f, 45)
        .Build("FlailBossHit", 0.85f);

    private static SynthSound PrayingBossHit() => new SoundBuilder(0.45f)
        .Add(new Tone(Waveform.Sine, Hz(E5), 0, 0.43f, Envelope.Pluck(0.4f), 0.6f) { Tremolo = 0.5f, TremoloRate = 14 })
        .Add(Waveform.Sine, Hz(B5), 0.02f, 0.4f, Envelope.Pluck(0.35f), 0.4f)
        .Add(Waveform.Sine, 130, 0, 0.3f, Envelope.Pluck(0.28f), 0.8f, 55)
        .Build("PrayingBossHit", 0.8f);

    /// <summary>
    /// Three overlapping stages: the rattling saw until 0.2 s, a thump from 0.16 s, and noise from
    /// 0.18 s to 0.54 s whose filter opens as it flies.
    /// </summary>
    private static SynthSound Trebuchet() => new SoundBuilder(0.55f)
        .Add(new Tone(Waveform.Saw, 90, 0, 0.2f, new Envelope(0.02f, 0.05f, 0.7f, 0.05f), 0.4f) { EndFrequency = 70, Cutoff = 700, Tremolo = 0.7f, TremoloRate = 24 })
        .Add(Waveform.Noise, 0, 0.18f, 0.36f, new Envelope(0.1f, 0.05f, 0.6f, 0.15f), 0.7f, cutoff: 600, endCutoff: 3000)
        .Add(Waveform.Sine, 80, 0.16f, 0.2f, Envelope.Pluck(0.18f), 0.7f, 40)
        .Build("TrebuchetShootSound", 0.75f);

    private static SynthSound HeroSlotUnlocked()
    {
        var b = new SoundBuilder(0.5f)
            .Add(Waveform.Noise, 0, 0, 0.03f, Envelope.Pluck(0.025f), 0.6f, cutoff: 5000)
            .Add(Waveform.Square, 1200, 0.005f, 0.03f, Envelope.Pluck(0.02f), 0.3f, 800, cutoff: 4000);
        int[] chime = [E5, A5, E6];
        // The chime waits until 0.08 s, after the click. Notes start 0.07 s apart and all end at
        // 0.5 s. The third has just 0.28 s, so its release takes over when the decay is down to
        // about 5%.
        for (int i = 0; i < chime.Length; i++) b.Add(Waveform.Triangle, Hz(chime[i]), 0.08f + i * 0.07f, 0.42f - i * 0.07f, Envelope.Pluck(0.28f), 0.7f);
        return b.Build("HeroSlotUnlocked", 0.75f);
    }

    private static SynthSound SplashScreen()
    {
        var b = new SoundBuilder(0.6f);
        // With a release of 0.3 s in a 0.6 s note, the pad begins to fade halfway through.
        foreach (int m in new[] { C4, G4, E5 }) b.Add(Waveform.Triangle, Hz(m), 0, 0.6f, Envelope.Pad(0.05f, 0.3f), 0.5f);
        b.Add(new Tone(Waveform.Sine, Hz(C6), 0.12f, 0.48f, Envelope.Pluck(0.45f), 0.4f) { Tremolo = 0.4f, TremoloRate = 10 });
        return b.Build("SplashScreen", 0.75f);
    }

    private static SynthSound TowerBuffEnd() => new SoundBuilder(0.35f)
        .Add(Waveform.Triangle, 1100, 0, 0.33f, new Envelope(0.01f, 0.1f, 0.5f, 0.15f), 0.8f, 480)
        .Add(Waveform.Sine, 1650, 0.02f, 0.3f, Envelope.Pluck(0.28f), 0.4f, 700)
        .Build("TowerBuffEnd", 0.6f);

    /// <summary>
    /// Starts the notes one step apart and lets each ring to the end of the sound. The last start,
    /// (notes - 1) × step, must stay below length, or that note has no samples and is silently
    /// missing. For "Upgrade" the fifth note starts at 0.22 s with 0.23 s left, so its decay is cut
    /// from 0.25 to 0.23 s.
    /// </summary>
    private static SynthSound Arpeggio(string name, int[] notes, float step, float length, Waveform wave, float peak)
    {
        var b = new SoundBuilder(length);
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * step;
            b.Add(new Tone(wave, Hz(notes[i]), start, length - start, Envelope.Pluck(MathF.Min(0.25f, length - start)), 0.6f) { Cutoff = 3500 });
        }
        return b.Build(name, peak);
    }

    /// <summary>
    /// Layers a sine that rings to the end with a faint square an octave higher, at most 0.05 s
    /// long, that marks the strike. As in Arpeggio, each start must lie before length. In
    /// "GoldGain" the second note starts at 0.08 s, lasts 0.26 s and decays over 0.234 s.
    /// </summary>
    private static SynthSound Ding(string name, int[] notes, float step, float length, float peak)
    {
        var b = new SoundBuilder(length);
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * step, len = length - start;
            b.Add(Waveform.Sine, Hz(notes[i]), start, len, Envelope.Pluck(len * 0.9f), 0.8f);
            b.Add(Waveform.Square, Hz(notes[i] + 12), start, MathF.Min(len, 0.05f), Envelope.Pluck(0.04f), 0.12f, cutoff: 6000);
        }
        return b.Build(name, peak);
    }

    /// <summary>
    /// Square and sine share pitch, timing and envelope, so the sine only strengthens the
    /// fundamental. At 0.15 s the level holds until 0.12 s and then releases.
    /// </summary>
    private static SynthSound Beep(string name, int note, float length, float peak) => new SoundBuilder(length)
        .Add(new Tone(Waveform.Square, Hz(note), 0, length, Envelope.Beep, 0.5f) { Cutoff = 3000 })
        .Add(Waveform.Sine, Hz(note), 0, length, Envelope.Beep, 0.6f)
        .Build(name, peak);
}
