/*
 * Adds speed times frame time to the local rotation; at 360, a 0.02 s frame adds 7.2 degrees.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Specials;

/// <summary>Turns its object steadily about z.</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 360f;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}
