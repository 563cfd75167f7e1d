using Lanekeep.Game.Data;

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
        Hero = aI.Hero is null ? null : new HeroData(aI.Hero);
        PromotionLevel = aI.PromotionLevel;
        Level = aI.Level;
    }

    public HeroData? Hero { get; set; }
    public int PromotionLevel { get; set; }
    public int Level { get; set; }
}
