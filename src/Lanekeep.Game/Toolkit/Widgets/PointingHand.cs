using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// Bobs its object towards what it points at. Real time, so it keeps moving while a tutorial panel has the game
/// frozen.
/// </summary>
public sealed class PointingHand : Behaviour
{
    /// <summary>The way the finger points, in the parent's units; the bob moves along it.</summary>
    public Vector2 Direction = new(0f, -1f);
    public float Distance = 24f;
    public float Period = 0.8f;

    private Vector3 rest;
    private float phase;

    protected override void Awake() => rest = Transform.LocalPosition;

    protected override void OnEnable() => phase = 0f;

    protected override void Update()
    {
        phase += Time.UnscaledDeltaTime / Period;
        if (phase >= 1f) phase -= MathF.Floor(phase);
        float push = 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI);
        Transform.LocalPosition = rest + new Vector3(Direction.X, Direction.Y, 0f) * (Distance * push);
    }
}
