using System.Numerics;

namespace Lanekeep.Game.Units;

/// <summary>The lanes of the running field. A mode without lanes provides none.</summary>
public interface ILanes
{
    /// <summary>Index of the lane whose start is nearest in x (ties: lower index).</summary>
    int GetLane(Vector3 position);
}
