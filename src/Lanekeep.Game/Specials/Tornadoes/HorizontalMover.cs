using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Specials;

/// <summary>A part that swings side to side between ±limit in its parent's space, announcing each reversal.</summary>
public sealed class HorizontalMover : Behaviour
{
    public float Direction { get; private set; } = 1f;

    public Action<HorizontalMover>? Reversed { get; set; }

    public void StartDirection(float sign) => Direction = sign < 0f ? -1f : 1f;

    /// <summary>Moves the local x by <paramref name="speed"/> × <paramref name="dt"/> and turns at the edges.</summary>
    public void Swing(float speed, float dt, float limit)
    {
        var p = Transform.LocalPosition;
        float x = p.X + Direction * speed * dt;
        if ((Direction > 0f && x >= limit) || (Direction < 0f && x <= -limit))
        {
            x = Math.Clamp(x, -limit, limit);
            Direction = -Direction;
            Reversed?.Invoke(this);
        }
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
