namespace Lanekeep.Game.Data.Records;

/// <summary>One hero's progression in the player's remote record.</summary>
public sealed class FirebasePlayerHeroData
{
    public int HeroLevel { get; set; }
    public int PromotionLevel { get; set; }

    /// <summary>The hero's deck slot in each preset (−1: not in it).</summary>
    public List<int> PresetSaved { get; set; } = new();
}
