namespace Lanekeep.Game.Units;

/// <summary>A walking unit. Seam: completed by the walking-unit work.</summary>
public abstract class MovingCharacterUnit : AttackingUnitCharacter
{
}
