using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// Small routines used all over the game. Formats here are seen by the player, so they are fixed and always
/// use the invariant culture. Timed sequences are started by the caller with <c>StartCoroutine</c>.
/// </summary>
public static partial class ExtentionMethods
{
    private const string CodeAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Positions closer than this count as the same place.</summary>
    public const float ArrivalTolerance = 1e-5f;

    private static readonly Random NameRandom = new();

    // ---- Text and numbers ----

    /// <summary>"Plr#0042": a number from 0 to 9998, four digits.</summary>
    /// <remarks>The running host's random draws it, so a seeded run names its player the same way every time.</remarks>
    public static string GetRandomUserName() =>
        GetRandomUserName(GameHost.CurrentOrNull is { } host ? host.Random.Range(0, 9999) : NameRandom.Next(0, 9999));

    /// <summary>The name for a given draw; the draw is kept within 0…9998.</summary>
    public static string GetRandomUserName(int draw) =>
        string.Format(CultureInfo.InvariantCulture, "Plr#{0:0000}", Math.Clamp(draw, 0, 9998));

    /// <summary>
    /// Upper-case letters and digits, each drawn on its own. Room codes are made here, so a cryptographic
    /// generator keeps them unguessable.
    /// </summary>
    public static string GetRandomString(int length)
    {
        if (length <= 0) return "";
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// Short form for counters: 1,234K above a million, 2,147M above a billion; the comma is a literal
    /// character, not the culture's group separator.
    /// </summary>
    public static string ToKFormat(this int i)
    {
        var inv = CultureInfo.InvariantCulture;
        if (i > 999_999_999) return (i / 1_000_000).ToString(@"###\,###M", inv);
        if (i > 999_999) return (i / 1000).ToString(@"###\,###K", inv);
        if (i < 1000) return i.ToString(inv);
        return i.ToString(@"###\,##0", inv);
    }

    /// <summary>Rounds to <paramref name="places"/> decimals in 32-bit floats, exact halves to even.</summary>
    public static float RoundTo(this float f, int places)
    {
        float a = MathF.Pow(10f, places);
        float g = f * a;
        return MathF.Round(g, MidpointRounding.ToEven) / a;
    }

    [GeneratedRegex("(?<=[a-z])(?=[A-Z])", RegexOptions.CultureInvariant)]
    private static partial Regex CamelBoundary();

    /// <summary>"BonusHeroDamage" → "Bonus Hero Damage", after removing every <paramref name="v"/>.</summary>
    public static string ExtractCamelCaseName(this string name, string? v)
    {
        if (!string.IsNullOrEmpty(v)) name = name.Replace(v, "", StringComparison.Ordinal);
        return CamelBoundary().Replace(name, " ");
    }

    // ---- Collections and scene nodes ----

    /// <summary>A uniformly drawn element, or default for an empty sequence.</summary>
    public static T? GetRandom<T>(this IReadOnlyList<T> array) =>
        array.Count == 0 ? default : array[GameRandom.Range(0, array.Count)];

    public static T? GetClosest<T>(this IEnumerable<T> range, Vector3 position) where T : Component =>
        GetClosest(range, position, out _);

    /// <summary>The nearest element by 3-D distance; the first of equally near ones wins.</summary>
    public static T? GetClosest<T>(this IEnumerable<T> range, Vector3 position, out float closestDistance) where T : Component
    {
        T? best = null;
        closestDistance = float.MaxValue;
        foreach (var e in range)
        {
            if (e == null) continue;
            float d = Vector3.Distance(e.Transform.Position, position);
            if (best is null || d < closestDistance)
            {
                best = e;
                closestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The elements that are of kind <typeparamref name="T"/>, in order.</summary>
    public static T[] ConvertTo<T>(this IEnumerable<object?> characters) where T : class
    {
        var list = new List<T>();
        foreach (var c in characters)
            if (c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Without <paramref name="searchAll"/>: the direct child of that name (or path). With it: the first node of
    /// the whole subtree, itself and inactive nodes included, of that name.
    /// </summary>
    public static Transform? Find(this Transform transform, string childName, bool searchAll) =>
        searchAll ? transform.FindInSubtree(childName) : transform.Find(childName);

    public static Transform[] FindAll(this Transform transform, string childName, bool searchAll, bool includeInactive)
    {
        var found = new List<Transform>();
        if (searchAll) CollectAll(transform, childName, includeInactive, found);
        else
            for (int i = 0; i < transform.ChildCount; i++)
            {
                var c = transform.GetChild(i);
                if (c.GameObject.Name == childName && (includeInactive || c.GameObject.ActiveInHierarchy)) found.Add(c);
            }
        return found.ToArray();
    }

    private static void CollectAll(Transform t, string name, bool includeInactive, List<Transform> found)
    {
        if (t.GameObject.IsDestroyed) return;
        if (t.GameObject.Name == name && (includeInactive || t.GameObject.ActiveInHierarchy)) found.Add(t);
        for (int i = 0; i < t.ChildCount; i++) CollectAll(t.GetChild(i), name, includeInactive, found);
    }

    // ---- Geometry ----

    /// <summary>The curve through three control points: (1 − t)² p0 + 2 (1 − t) t p1 + t² p2.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    // ---- Delays and timed sequences ----

    /// <summary>Calls <paramref name="callback"/> after real seconds (whole milliseconds), on the main thread; the time scale does not matter.</summary>
    public static async Task Invoke(Action callback, float duration)
    {
        int ms = (int)MathF.Round(MathF.Max(duration, 0f) * 1000f, MidpointRounding.ToEven);
        await GameHost.Current.Scheduler.DelayRealtime(ms);
        callback();
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game clock, then calls <paramref name="method"/>.</summary>
    public static IEnumerator CallWithDelay(float delay, Action? method)
    {
        yield return new WaitForSeconds(delay);
        method?.Invoke();
    }

    /// <summary>Waits until <paramref name="waiter"/> holds (tested once per frame), then calls <paramref name="onComplete"/>.</summary>
    public static IEnumerator WaitForAction(Func<bool> waiter, Action? onComplete)
    {
        while (!waiter()) yield return null;
        onComplete?.Invoke();
    }

    /// <summary>Moves the node straight to <paramref name="destination"/> at <paramref name="speed"/> units per game second.</summary>
    public static IEnumerator MoveTo(Transform t, Vector3 destination, float speed, Action? onComplete)
    {
        while (t != null && Vector3.Distance(t.Position, destination) >= ArrivalTolerance)
        {
            t.Position = MoveTowards(t.Position, destination, speed * Time.DeltaTime);
            yield return null;
        }
        onComplete?.Invoke();
    }

    /// <summary>Shakes the node's local position around where it started, then settles back exactly.</summary>
    public static IEnumerator Shake(Transform t, float duration, float speed, float randomRadius, Action? callback) =>
        new ShakeRun(callback is null ? null : _ => callback()).Begin(t, duration, speed, randomRadius);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float dist = delta.Length();
        if (dist <= maxDistance || dist < ArrivalTolerance) return target;
        return current + delta / dist * maxDistance;
    }
}
