namespace Lanekeep.Game.Units;

/// <summary>What a projectile calls on arrival: its target (or none), whether it was aimed at a unit, and opaque data.</summary>
public delegate void ProjectileLanded(MovingCharacterUnit? target, bool hasTarget, Dictionary<string, object>? additionalData);
