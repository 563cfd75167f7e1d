namespace Lanekeep.Game.Data;

/// <summary>A deck slot's state.</summary>
public enum HeroSlotStatus
{
    LockedByLevel = 0,
    LockedByGold = 1,
    Unlocked = 2,
}
