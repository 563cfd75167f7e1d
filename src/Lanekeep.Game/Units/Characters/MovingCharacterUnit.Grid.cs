using System.Numerics;

namespace Lanekeep.Game.Units;

public partial class MovingCharacterUnit
{
    // What every step and every hold on the walker reads, side by side in one block of the object rather than
    // spread over it with the cold state (colours, flash, effects): with a thousand walkers on the field each
    // step pulls in fewer cache lines, and a target's liveness is read from the same block.
    private StepState stepState = StepState.Fresh;

    internal ref UnitGridLink GridLink(bool ally) => ref ally ? ref stepState.AllyLink : ref stepState.EnemyLink;

    /// <summary>Tells the registry's grids that this walker moved, so the target searches see it where it stands.</summary>
    internal void NoteMoved()
    {
        stepState.AllyLink.Grid?.Relocate(this, ref stepState.AllyLink);
        stepState.EnemyLink.Grid?.Relocate(this, ref stepState.EnemyLink);
    }

    private struct StepState
    {
        public float CurrentHP;
        public int Life;
        public float StunDuration;
        public float MoveSpeedSlowPercent;
        public float SpawnedXPosition;
        public int TargetLane;
        public bool HasDied;
        public bool CanMove;
        public Vector2 MoveDirection;
        public Vector2 AttackPoint;
        // One place per side: a walker changing sides stands in both sets until the old side's removal runs.
        public UnitGridLink AllyLink;
        public UnitGridLink EnemyLink;

        public static StepState Fresh => new() { TargetLane = -1 };
    }
}
