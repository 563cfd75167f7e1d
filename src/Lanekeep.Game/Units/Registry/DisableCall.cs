namespace Lanekeep.Game.Units;

/// <summary>A deferred removal of a unit from the set of the side it was registered on.</summary>
public readonly record struct DisableCall(AttackingUnitCharacter Unit, bool IsAlly);
