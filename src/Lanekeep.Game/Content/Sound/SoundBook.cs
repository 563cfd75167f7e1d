/*
 * Stores sounds in a dictionary for lookup and their names in a list for order; Add fills both,
 * Get throws on an unknown key and TryGet returns false.
 */
namespace Lanekeep.Game.Content.Sound;

/// <summary>Every synthesised sound by key, in the order they were made.</summary>
public sealed class SoundBook
{
    private readonly Dictionary<string, SynthSound> sounds = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    public IReadOnlyList<string> Keys => order;

    public SynthSound Get(string key) =>
        sounds.TryGetValue(key, out var s) ? s : throw new KeyNotFoundException($"No sound for '{key}'.");

    public bool TryGet(string key, out SynthSound sound) => sounds.TryGetValue(key, out sound!);

    /// <summary>
    /// TryAdd comes first, so a duplicate name throws before the list changes.
    /// </summary>
    internal void Add(SynthSound sound)
    {
        if (!sounds.TryAdd(sound.Name, sound)) throw new InvalidOperationException($"Sound '{sound.Name}' was made twice.");
        order.Add(sound.Name);
    }
}
