/*
 * Composes two looping tracks by walking through a chord table bar by bar and adding pads, bass,
 * melody and percussion as tones to one SoundBuilder. Calm and Battle are independent and differ
 * in tempo, chord order and instruments. Times are worked out from the beat length, and building
 * with loop set lets notes run past the last bar into the first.
 */
using static Lanekeep.Game.Content.Sound.Notes;

namespace Lanekeep.Game.Content.Sound;

/// <summary>
/// The two music loops: a calm one for menus and a driving battle variant over the same kind of progression.
/// Everything is rendered as a loop, so tails of the last bar ring on into the first.
/// </summary>
internal static class MusicComposer
{
    // Chords as MIDI notes, root first.
    private static readonly int[][] CalmChords = [[C3, E4, G4], [A3, C4, E4], [F3, A4, C5], [G3, B4, D5]];
    /// <summary>
    /// Chord tones are read by position: index 0 feeds the bass, 1 and 2 feed the pad and the
    /// melody, so a new chord needs all three in that order.
    /// </summary>
    private static readonly int[][] BattleChords = [[A3, C4, E4], [F3, A4, C5], [C3, E4, G4], [G3, B4, D5]];

    public static SynthSound Calm(string name)
    {
        const float bpm = 80f, beat = 60f / bpm;
        const int beatsPerBar = 4;
        // Four bars of four beats at 0.75 s each make a loop of 12 s.
        var b = new SoundBuilder(CalmChords.Length * beatsPerBar * beat);
        int[] arp = [0, 1, 2, 1, 2, 1, 0, 1];
        for (int bar = 0; bar < CalmChords.Length; bar++)
        {
            var chord = CalmChords[bar];
            float t0 = bar * beatsPerBar * beat;
            // Skipping the root leaves it to the bass. Pads outlast the 3 s bar by 0.6 s, so each
            // chord fades under the next.
            foreach (int m in chord.Skip(1))
                b.Add(new Tone(Waveform.Triangle, Hz(m), t0, beatsPerBar * beat + 0.6f, Envelope.Pad(0.5f, 0.8f), 0.16f) { Cutoff = 1800, VibratoDepth = 0.05f, VibratoRate = 4 });
            b.Add(Waveform.Sine, Hz(chord[0] - 12), t0, beat * 1.8f, Envelope.Pluck(beat * 1.6f), 0.5f);
            b.Add(Waveform.Sine, Hz(chord[0] - 12 + 7), t0 + 2 * beat, beat * 1.8f, Envelope.Pluck(beat * 1.6f), 0.35f);
            for (int i = 0; i < 8; i++)
            {
                // Over C3, E4, G4 the pattern values 0, 1 and 2 give 76, 79 and 83: third, fifth,
                // and third plus seven semitones, all an octave up.
                int note = chord[1 + arp[i] % 2] + 12 + (arp[i] == 2 ? 7 : 0);
                b.Add(new Tone(Waveform.Triangle, Hz(note), t0 + i * beat / 2f, beat * 0.9f, Envelope.Pluck(beat * 0.8f), 0.2f) { Cutoff = 2600 });
            }
            for (int i = 0; i < 4; i++)
                b.Add(Waveform.Noise, 0, t0 + i * beat + beat / 2f, 0.05f, Envelope.Pluck(0.04f), 0.03f, cutoff: 9000);
        }
        return b.Build(name, 0.7f, loop: true);
    }

    public static SynthSound Battle(string name)
    {
        const float bpm = 120f, beat = 60f / bpm;
        const int beatsPerBar = 4, bars = 8;
        // Eight bars of four 0.5 s beats make 16 s, so the four chords are played twice.
        var b = new SoundBuilder(bars * beatsPerBar * beat);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = BattleChords[bar % BattleChords.Length];
            float t0 = bar * beatsPerBar * beat;
            foreach (int m in chord.Skip(1))
                b.Add(new Tone(Waveform.Saw, Hz(m), t0, beatsPerBar * beat + 0.2f, Envelope.Pad(0.1f, 0.3f), 0.07f) { Cutoff = 1100 });
            for (int i = 0; i < 8; i++)
            {
                float t = t0 + i * beat / 2f;
                // Each fourth eighth note jumps up an octave: over A3 the bass plays 45, 45, 45,
                // 57.
                b.Add(new Tone(Waveform.Saw, Hz(chord[0] - 12 + (i % 4 == 3 ? 12 : 0)), t, beat * 0.45f, new Envelope(0.005f, 0.08f, 0.5f, 0.05f), 0.3f) { Cutoff = 650 });
                b.Add(Waveform.Noise, 0, t + beat / 4f, 0.04f, Envelope.Pluck(0.03f), 0.08f, cutoff: 9500);
                // In bar 0 the lead plays 72, 72, 79, then repeats; the rise of seven semitones
                // comes on each third eighth.
                int lead = chord[1 + (i * 2 + bar) % 2] + 12 + (i % 3 == 2 ? 7 : 0);
                b.Add(new Tone(Waveform.Square, Hz(lead), t, beat * 0.4f, Envelope.Pluck(beat * 0.35f), 0.09f) { Cutoff = 2400, Duty = 0.25f });
            }
            for (int i = 0; i < beatsPerBar; i++)
            {
                float t = t0 + i * beat;
                b.Add(Waveform.Sine, 150, t, 0.2f, Envelope.Pluck(0.18f), 0.9f, 42);
                // Beats two and four add a snare-like noise burst over the kick.
                if (i % 2 == 1)
                {
                    b.Add(Waveform.Noise, 0, t, 0.16f, Envelope.Pluck(0.14f), 0.35f, cutoff: 4000, endCutoff: 1500);
                    b.Add(Waveform.Triangle, 200, t, 0.08f, Envelope.Pluck(0.07f), 0.3f, 150);
                }
            }
        }
        return b.Build(name, 0.8f, loop: true);
    }
}
