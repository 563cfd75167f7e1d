using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// Turns a visual to face a direction (the animator, object and sprite resolvers in Toolkit/Visuals are its
/// kinds); units only call <see cref="SetDirection"/>.
/// </summary>
public abstract class DirectionResolver : Behaviour
{
    public Vector3 Direction { get; protected set; }

    public abstract void SetDirection(Vector3 direction);
}
