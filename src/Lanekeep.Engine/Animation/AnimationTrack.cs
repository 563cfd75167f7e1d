using Lanekeep.Engine.Rendering;

namespace Lanekeep.Engine.Animation;

/// <summary>
/// Keys of one property of one object under the animator (<see cref="Path"/> of child names, "" = the animator's own
/// object). Values are linear between keys and hold before the first and after the last.
/// </summary>
public sealed class AnimationTrack
{
    // An array, not a list: the per-frame evaluation reads it directly; keys are only added while building.
    private (float Time, float Value)[] keys = Array.Empty<(float Time, float Value)>();
    private readonly List<(float Time, Sprite Sprite)> spriteKeys = new();

    public AnimationTrack(AnimatedProperty property, string path = "")
    {
        Property = property;
        Path = path;
        // Split once for the animator's per-frame search; interned, so names compare by reference as a rule.
        var parts = path.Length == 0 ? Array.Empty<string>() : path.Split('/');
        for (int i = 0; i < parts.Length; i++) parts[i] = string.Intern(parts[i]);
        PathParts = parts;
    }

    public AnimatedProperty Property { get; }

    public string Path { get; }

    internal string[] PathParts { get; }

    private static int edits;

    /// <summary>Counts every key added to any track, so an animator can tell the clips it read are as they were.</summary>
    internal static int Edits => Volatile.Read(ref edits);

    public int KeyCount => Property == AnimatedProperty.Sprite ? spriteKeys.Count : keys.Length;

    /// <summary>
    /// The track gives one value, bit for bit, at every time: a value track with one key, or whose keys all hold the
    /// same finite value (not -0, which the blend between two keys turns into +0). Sprite tracks never count.
    /// </summary>
    internal bool Holds { get; private set; }

    private static bool Steady((float Time, float Value)[] keys)
    {
        if (keys.Length == 1) return true;
        int first = BitConverter.SingleToInt32Bits(keys[0].Value);
        if (!float.IsFinite(keys[0].Value) || first == int.MinValue) return false;
        for (int i = 1; i < keys.Length; i++)
            if (BitConverter.SingleToInt32Bits(keys[i].Value) != first) return false;
        return true;
    }

    /// <summary>Adds a key; keys may come in any order.</summary>
    public AnimationTrack Key(float time, float value)
    {
        if (Property == AnimatedProperty.Sprite) throw new InvalidOperationException("A sprite track takes sprite keys.");
        var old = keys;
        int i = old.Length;
        while (i > 0 && old[i - 1].Time > time) i--;
        var grown = new (float Time, float Value)[old.Length + 1];
        Array.Copy(old, grown, i);
        grown[i] = (time, value);
        Array.Copy(old, i, grown, i + 1, old.Length - i);
        keys = grown;
        Holds = Steady(grown);
        Interlocked.Increment(ref edits);
        return this;
    }

    public AnimationTrack Key(float time, Sprite sprite)
    {
        if (Property != AnimatedProperty.Sprite) throw new InvalidOperationException("Only a sprite track takes sprite keys.");
        int i = spriteKeys.Count;
        while (i > 0 && spriteKeys[i - 1].Time > time) i--;
        spriteKeys.Insert(i, (time, sprite));
        Interlocked.Increment(ref edits);
        return this;
    }

    public float Evaluate(float time)
    {
        var keys = this.keys;
        if (keys.Length == 0) return 0f;
        // One key holds its value at every time.
        if (keys.Length == 1 || time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            var (t1, v1) = keys[i];
            if (time > t1) continue;
            var (t0, v0) = keys[i - 1];
            return t1 > t0 ? v0 + (v1 - v0) * ((time - t0) / (t1 - t0)) : v1;
        }
        return keys[^1].Value;
    }

    /// <summary>The sprite of the last key at or before <paramref name="time"/> (the first key before it).</summary>
    public Sprite? EvaluateSprite(float time)
    {
        if (spriteKeys.Count == 0) return null;
        var s = spriteKeys[0].Sprite;
        for (int i = 1; i < spriteKeys.Count && spriteKeys[i].Time <= time; i++) s = spriteKeys[i].Sprite;
        return s;
    }
}
