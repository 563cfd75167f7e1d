using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Units;

/// <summary>Moves of a walking unit over several frames.</summary>
public static class UnitMoves
{
    /// <summary>A straight move at <paramref name="speed"/> for a walking unit, which keeps its depth order (and scale) after every step.</summary>
    public static IEnumerator MoveToPositionWithScale(MovingCharacterUnit mcu, Vector3 destination, float speed, Action? onComplete)
    {
        while (mcu != null && Vector3.Distance(mcu.Transform.Position, destination) >= ExtentionMethods.ArrivalTolerance)
        {
            mcu.Transform.Position = ExtentionMethods.MoveTowards(mcu.Transform.Position, destination, speed * Time.DeltaTime);
            mcu.NoteMoved();
            mcu.SetSpriteDistance();
            yield return null;
        }
        onComplete?.Invoke();
    }
}
