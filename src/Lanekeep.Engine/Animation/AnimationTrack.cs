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

    public int KeyCount => Property == AnimatedProperty.Sprite ? spriteKeys.Count : keys.Length;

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
        constant = IsFlat(grown);
        return this;
    }

    // Equal values everywhere give the first key's value at every time, bit for bit, unless interpolation could
    // change its bits (-0 between keys comes out +0; infinities and NaN give NaN).
    private static bool IsFlat((float Time, float Value)[] keys)
    {
        float v = keys[0].Value;
        if (!float.IsFinite(v) || BitConverter.SingleToInt32Bits(v) == int.MinValue) return false;
        for (int i = 1; i < keys.Length; i++)
            if (BitConverter.SingleToInt32Bits(keys[i].Value) != BitConverter.SingleToInt32Bits(v)) return false;
        return true;
    }

    private bool constant;

    /// <summary>Whether <see cref="Evaluate(float)"/> gives <see cref="ConstantValue"/> at every time that is a number.</summary>
    public bool IsConstant => constant;

    public float ConstantValue => keys[0].Value;

    public AnimationTrack Key(float time, Sprite sprite)
    {
        if (Property != AnimatedProperty.Sprite) throw new InvalidOperationException("Only a sprite track takes sprite keys.");
        int i = spriteKeys.Count;
        while (i > 0 && spriteKeys[i - 1].Time > time) i--;
        spriteKeys.Insert(i, (time, sprite));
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

    /// <summary>
    /// <see cref="Evaluate(float)"/> starting the search at <paramref name="segment"/>, the key that ended the
    /// segment found last time: play moves forward, so it is usually still the one. A time before that segment
    /// searches from the start again; the result is the same whatever the hint.
    /// </summary>
    public float Evaluate(float time, ref int segment)
    {
        var keys = this.keys;
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1 || time <= keys[0].Time) return keys[0].Value;
        int i = segment;
        // Written so that NaN starts over too, as the plain search would.
        if ((uint)(i - 1) >= (uint)(keys.Length - 1) || !(time > keys[i - 1].Time)) i = 1;
        while (time > keys[i].Time)
        {
            if (++i == keys.Length)
            {
                segment = keys.Length - 1;
                return keys[^1].Value;
            }
        }
        segment = i;
        var (t0, v0) = keys[i - 1];
        var (t1, v1) = keys[i];
        return t1 > t0 ? v0 + (v1 - v0) * ((time - t0) / (t1 - t0)) : v1;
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
