using System.Numerics;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Specials;

/// <summary>Mirrors a tornado's picture to lean the way it travels.</summary>
public sealed class TornadoFacing : DirectionResolver
{
    public override void SetDirection(Vector3 direction)
    {
        Direction = direction;
        if (direction.X == 0f) return;
        var s = Transform.LocalScale;
        float x = MathF.Abs(s.X) * (direction.X < 0f ? -1f : 1f);
        Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }
}
