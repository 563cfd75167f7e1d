namespace Lanekeep.Engine.Audio;

/// <summary>One bus of the mixer ("Music", "SFX"); sources routed to it are scaled by its gain.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, string volumeParameter)
    {
        Name = name;
        VolumeParameter = volumeParameter;
    }

    public string Name { get; }

    /// <summary>The exposed parameter that sets this group's volume in decibels.</summary>
    public string VolumeParameter { get; }

    public float VolumeDb { get; internal set; }

    /// <summary>Linear gain from <see cref="VolumeDb"/>; 0 at or below <see cref="AudioMixer.SilentDb"/>.</summary>
    public float Gain { get; internal set; } = 1f;
}
