using Lanekeep.Game.Units;
using System.Numerics;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Specials;

/// <summary>What abilities need from the running mode: lanes, the camera shake, placed heroes and the game speed.</summary>
public interface ISpecialField
{
    /// <summary>True against the computer and offline: aimed steps run directly instead of by remote call.</summary>
    bool IsVsAI { get; }

    /// <summary>Index of the lane whose start point is nearest in x.</summary>
    int GetLane(Vector3 position);

    /// <summary>World position of the start point of the lane nearest to <paramref name="position"/>.</summary>
    Vector3 GetLanePosition(Vector3 position);

    void ShakeCamera();

    /// <summary>A random occupied hero slot of one side (true: this client's player), or −1.</summary>
    int GetRandomSpawnedHero(bool isAlly);

    /// <summary>The hero placed on slot <paramref name="slot"/> of one side, or null.</summary>
    PlacedHero? GetSpawnedHero(int slot, bool isAlly);

    /// <summary>Restores the mode's game speed.</summary>
    void UpdateWaveSpeed();

    /// <summary>Half width and half height of the playable field; remote aim points are clamped to it.</summary>
    Vector2 FieldHalfExtents { get; }
}
