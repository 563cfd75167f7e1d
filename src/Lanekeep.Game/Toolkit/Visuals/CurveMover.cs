using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// Flies one object (a reward icon) from a start to an end point along a bowed quadratic curve, bending to a random
/// side. Plain class: its owner calls <see cref="Update"/> with the frame time it wants the flight to run on.
/// </summary>
public sealed class CurveMover
{
    /// <summary>The flying object.</summary>
    public Transform pawn;

    /// <summary>Progress, 0 at the start, 1 or more once arrived.</summary>
    public float time;

    /// <summary>Runs once, with this mover, on arrival.</summary>
    public Action<CurveMover>? Callback;

    public Vector2 destination;

    /// <summary>Progress per second.</summary>
    public float moveSpeed;

    /// <summary>The curve's control point.</summary>
    public Vector2 maxHeight;

    public Vector2 startPoint;

    /// <summary>Makes the flying object from <paramref name="template"/> at the start and sets up its curve, bowed by <paramref name="maxOffset"/> to a random side.</summary>
    public CurveMover(Template template, Vector2 startPosition, Vector2 endPosition, float moveSpeed, float maxOffset, Action<CurveMover>? onComplete, Transform? parent = null, DeterministicRandom? random = null)
    {
        pawn = template.Instantiate(new Vector3(startPosition, 0f), parent).Transform;
        pawn.Position = new Vector3(startPosition, 0f);
        pawn.Rotation = 0f;
        time = 0f;
        startPoint = startPosition;
        destination = endPosition;
        this.moveSpeed = moveSpeed;
        Callback = onComplete;
        var away = new Vector2(startPosition.X - endPosition.X, endPosition.Y - startPosition.Y);
        var d = away.LengthSquared() > 0f ? Vector2.Normalize(away) : Vector2.Zero;
        // Icons from one place fan out to both sides; the visuals' own random leaves the shared match random alone.
        var r = random ?? GameHost.Current.Random;
        float side = r.Range(0, 100) < 50 ? 1f : -1f;
        maxHeight = (startPosition + endPosition) * 0.5f + d * maxOffset * side;
    }

    /// <summary>Whether the flight has arrived (its callback has run).</summary>
    public bool Arrived => time >= 1f;

    /// <summary>Advances the flight by <paramref name="t"/> seconds; on arrival the object sits exactly on the destination and the callback runs once.</summary>
    public void Update(float t)
    {
        if (time >= 1f) return;
        time += moveSpeed * t;
        // The last step may overshoot in progress, never in place: the icon lands on its target.
        float u = MathF.Min(time, 1f);
        if (pawn != null) pawn.Position = new Vector3(PointAt(u), 0f);
        if (time >= 1f) Callback?.Invoke(this);
    }

    /// <summary>The curve's point at progress <paramref name="t"/>.</summary>
    public Vector2 PointAt(float t)
    {
        float a = 1f - t;
        return a * a * startPoint + 2f * a * t * maxHeight + t * t * destination;
    }

    /// <summary>Destroys the flying object.</summary>
    public void CleanUp()
    {
        if (pawn != null) EngineObject.Destroy(pawn.GameObject);
    }

    /// <summary>How many icons to fly for a gain of <paramref name="amount"/>: one per unit, at most <paramref name="maxIcons"/>, none for nothing.</summary>
    public static int IconCount(int amount, int maxIcons) => Math.Clamp(amount, 0, Math.Max(maxIcons, 0));
}
