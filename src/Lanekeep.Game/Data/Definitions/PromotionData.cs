using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Game.Data;

/// <summary>One promotion tier of a hero: its price, requirement, pictures and skills.</summary>
public sealed class PromotionData
{
    private readonly IReadOnlyList<SkillDescription> skills = Array.Empty<SkillDescription>();

    public int EmeraldCost { get; init; }
    public int LevelRequirement { get; init; }

    /// <summary>Sprite keys: large picture, card, card greyed during the deployment cooldown.</summary>
    public string Thumbnail { get; init; } = "";
    public string IconNormal { get; init; } = "";
    public string IconGreyScale { get; init; } = "";

    public IReadOnlyList<SkillDescription> Skills
    {
        get => skills;
        init => skills = ReadOnlyCopy.Of(value);
    }

    /// <summary>1: too few emeralds (checked first); 0: may be bought; 2: hero level too low.</summary>
    public int CanPromote(int emeralds, int level)
    {
        if (emeralds < EmeraldCost) return 1;
        if (level >= LevelRequirement) return 0;
        Log.Write(FormattableString.Invariant($"Promotion needs level {LevelRequirement}, hero is level {level}"));
        return 2;
    }
}
