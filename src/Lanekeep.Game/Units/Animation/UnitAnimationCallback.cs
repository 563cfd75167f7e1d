using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Units;

/// <summary>Receives the animation events of a character's visual and forwards each to the character above it.</summary>
public sealed class UnitAnimationCallback : Behaviour
{
    private AttackingUnitCharacter? character;

    private AttackingUnitCharacter? Character => character != null ? character : character = GetComponentInParent<AttackingUnitCharacter>();

    public void FireProjectile() => Character?.FireProjectile();

    public void MeleeAttack() => Character?.MeleeAttack();

    public void FinishedAttack() => Character?.FinishedAttackAnimation();

    public void FinishedAppearing() => Character?.OnReady();

    public void FinishedDeathAnim()
    {
        StopAllCoroutines();
        Character?.FinishedDeath();
    }

    public void ShakeCamera() => Character?.ShakeCamera();
}
