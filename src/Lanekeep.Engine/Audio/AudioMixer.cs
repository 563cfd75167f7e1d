using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Audio;

/// <summary>
/// Two groups, "Music" and "SFX", whose volumes are the exposed decibel parameters "MusicVolume" and
/// "SFXVolume". Gain = 10^(dB/20); −80 dB and below is silence.
/// </summary>
public sealed class AudioMixer
{
    public const string MusicGroup = "Music";
    public const string SfxGroup = "SFX";
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SFXVolume";
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    private readonly AudioMixerGroup[] groups =
    {
        new(MusicGroup, MusicVolume),
        new(SfxGroup, SfxVolume),
    };

    /// <summary>Bumped on every gain change, so sources re-push their volume only then.</summary>
    public int Version { get; private set; }

    /// <summary>Called on every gain change, at once (the module wakes its parked sources).</summary>
    internal Action? GainsChanged;

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixerGroup? FindGroup(string? name)
    {
        foreach (var g in groups) if (string.Equals(g.Name, name, StringComparison.Ordinal)) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to [−80, 20]); false and a log line for an unknown name or a non-number.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        var g = ByParameter(parameter);
        if (g is null)
        {
            Log.Write($"Audio mixer has no exposed parameter '{parameter}'.");
            return false;
        }
        if (!float.IsFinite(decibels))
        {
            Log.Write($"Audio mixer parameter '{parameter}' refused {decibels}.");
            return false;
        }
        float db = Math.Clamp(decibels, SilentDb, MaxDb);
        if (db == g.VolumeDb) return true;
        g.VolumeDb = db;
        g.Gain = DecibelsToGain(db);
        Version++;
        GainsChanged?.Invoke();
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        var g = ByParameter(parameter);
        decibels = g?.VolumeDb ?? 0f;
        return g is not null;
    }

    public static float DecibelsToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>20·log10 of the gain, with gains at or below 0.0001 mapped to −80 dB.</summary>
    public static float GainToDecibels(float gain) =>
        !(gain > 0.0001f) ? SilentDb : 20f * MathF.Log10(gain);

    private AudioMixerGroup? ByParameter(string parameter)
    {
        foreach (var g in groups) if (string.Equals(g.VolumeParameter, parameter, StringComparison.Ordinal)) return g;
        return null;
    }
}
