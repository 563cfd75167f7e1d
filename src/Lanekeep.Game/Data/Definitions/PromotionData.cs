using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Game.Data;

/// <summary>One promotion tier of a hero: its price, requirement, pictures and skills.</summary>
public sealed class PromotionData
{
    public int EmeraldCost { get; set; }
    public int LevelRequirement { get; set; }

    /// <summary>Sprite keys: large picture, card, card greyed during the deployment cooldown.</summary>
    public string Thumbnail { get; set; } = "";
    public string IconNormal { get; set; } = "";
    public string IconGreyScale { get; set; } = "";

    public SkillDescription[] Skills { get; set; } = Array.Empty<SkillDescription>();

    /// <summary>1: too few emeralds (checked first); 0: may be bought; 2: hero level too low.</summary>
    public int CanPromote(int emeralds, int level)
    {
        if (emeralds < EmeraldCost) return 1;
        if (level >= LevelRequirement) return 0;
        Log.Write(FormattableString.Invariant($"Promotion needs level {LevelRequirement}, hero is level {level}"));
        return 2;
    }
}
