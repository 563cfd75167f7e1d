namespace Lanekeep.Game.Content.Art;

/// <summary>The white symbol a unit wears, naming what it does.</summary>
public enum UnitRole { Sword, Bow, Bomb, Hammer, Staff, Shield, Crown, Leaf, Axe, Spear }

public static class UnitRoles
{
    public static readonly UnitRole[] All = Enum.GetValues<UnitRole>();

    public static string KeyOf(UnitRole role) => role.ToString().ToLowerInvariant();
}
