namespace Lanekeep.Engine.Physics;

/// <summary>
/// Something drawn in the world with a draw order (a sprite renderer, a world canvas). Pointer picking uses the
/// highest key to choose between overlapping colliders; larger keys draw on top.
/// </summary>
public interface ISortingKeyProvider
{
    long SortingKey { get; }
}
