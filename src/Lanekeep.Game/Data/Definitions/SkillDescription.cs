namespace Lanekeep.Game.Data;

/// <summary>A skill shown in the promotion window.</summary>
public sealed class SkillDescription
{
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";

    /// <summary>Sprite key.</summary>
    public string Icon { get; init; } = "";

    /// <summary>Index into the hero's specials whose cooldown and mana the window shows; −1 shows none.</summary>
    public int CorrespondingSpecial { get; init; } = -1;
}
