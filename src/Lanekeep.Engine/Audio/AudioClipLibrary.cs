/*
 * Keeps clips for lookup by name; a source with no clip set directly calls Find on each play.
 */
namespace Lanekeep.Engine.Audio;

/// <summary>The loaded clips by name.</summary>
public sealed class AudioClipLibrary
{
    /// <summary>
    /// Ordinal keys are case-sensitive: "Hit" and "hit" are separate clips.
    /// </summary>
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public int Count => clips.Count;

    /// <summary>Adds or replaces the clip under its name.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // A source already playing the old clip switches at its next Play, which sees a different
        // reference.
        clips[clip.Name] = clip;
    }

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip) =>
        clips.TryGetValue(name, out clip);

    public AudioClip? Find(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public bool Contains(string name) => clips.ContainsKey(name);
}
