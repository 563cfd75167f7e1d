using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// Turns a visual to face a direction. Seam: the presentation toolkit adds the animator, object and sprite
/// resolvers; units only call <see cref="SetDirection"/>.
/// </summary>
public abstract class DirectionResolver : Behaviour
{
    public Vector3 Direction { get; protected set; }

    public abstract void SetDirection(Vector3 direction);
}
