/*
 * Serialises a SynthSound as a 44-byte header followed by its samples; Save only creates the file
 * and hands its stream to Write.
 */
namespace Lanekeep.Game.Content.Sound;

/// <summary>Writes a sound as a 16-bit mono WAV file, to listen to the synthesiser outside the game.</summary>
public static class WavWriter
{
    public static void Save(SynthSound sound, string path)
    {
        using var file = File.Create(path);
        Write(sound, file);
    }

    public static void Write(SynthSound sound, Stream output)
    {
        // Leaves the stream open for whoever owns it; Save closes its own file.
        using var w = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        int dataBytes = sound.Samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts what follows this field: 36 header bytes plus the data, so 100 samples give 236.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);           // PCM
        w.Write((short)1);           // mono
        w.Write(sound.SampleRate);
        w.Write(sound.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // The clamp stops loud samples wrapping round: 1.5 scales to about 49150 and is written as
        // 32767.
        foreach (var s in sound.Samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
    }
}
