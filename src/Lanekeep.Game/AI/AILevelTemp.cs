using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.AI;

/// <summary>One deck entry or placed hero of the computer opponent.</summary>
public sealed class AILevelTemp
{
    public AILevelTemp()
    {
    }

    /// <summary>A new run-time copy of the hero, same promotion and level.</summary>
    public AILevelTemp(AILevelTemp aI)
    {
        Hero = aI.Hero is null ? null : new PlacedHero(aI.Hero.Hero, aI.Hero.Progress);
        PromotionLevel = aI.PromotionLevel;
        Level = aI.Level;
    }

    public PlacedHero? Hero { get; set; }
    public int PromotionLevel { get; set; }
    public int Level { get; set; }

    /// <summary>Creeps of this placement still waiting for their moment: while any waits, the entry is not placed again.</summary>
    internal int WaitingCreeps { get; set; }

    /// <summary>A merged-away entry's hero, kept for the entry's next placement (<see cref="Hero"/> is empty then).</summary>
    internal PlacedHero? Retired { get; set; }
}
