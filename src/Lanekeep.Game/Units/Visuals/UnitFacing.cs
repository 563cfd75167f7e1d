using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Units;

/// <summary>
/// Turns a unit's body towards where it walks or strikes, by at most a quarter turn from the way its art faces
/// (allies are painted facing up, enemies down), so the role symbol stays readable.
/// </summary>
public sealed class UnitFacing : DirectionResolver
{
    private const float MaxTurn = 80f;
    private const float TurnSpeed = 540f;

    private float target;
    private bool snap = true;
    private float artAngle = 90f;

    /// <summary>The node that turns; the resolver's own object when unset.</summary>
    public Transform? Pivot { get; set; }

    public void SetArtFacing(bool isAlly) => artAngle = isAlly ? 90f : -90f;

    public override void SetDirection(Vector3 direction)
    {
        if (direction == Vector3.Zero || direction == Direction) return;
        Direction = direction;
        float angle = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) - artAngle;
        while (angle > 180f) angle -= 360f;
        while (angle < -180f) angle += 360f;
        target = Math.Clamp(angle, -MaxTurn, MaxTurn);
        if (snap) (Pivot ?? Transform).LocalRotation = target;
        // Turning again: the next update goes on from where the body faces now.
        else if (UpdateParked && (Pivot ?? Transform).LocalRotation != target) UpdateParked = false;
    }

    // The facing is the only writer of its pivot's turn, so once the body faces its target there is nothing to do
    // until the target moves: the update is parked until then.
    protected override void Update()
    {
        snap = false;
        var t = Pivot ?? Transform;
        float now = t.LocalRotation;
        if (now == target)
        {
            UpdateParked = true;
            return;
        }
        float step = TurnSpeed * Time.DeltaTime;
        float diff = target - now;
        t.LocalRotation = MathF.Abs(diff) <= step ? target : now + MathF.Sign(diff) * step;
    }
}
