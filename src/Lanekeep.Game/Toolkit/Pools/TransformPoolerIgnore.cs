using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Toolkit;

/// <summary>Marks a child of a pool parent that the pool must never hand out (a header, a fixed entry).</summary>
public sealed class TransformPoolerIgnore : Behaviour
{
}
