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
}
