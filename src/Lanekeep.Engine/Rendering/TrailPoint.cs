namespace Lanekeep.Engine.Rendering;

/// <summary>One recorded trail vertex: a world position and the game time it was laid.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
