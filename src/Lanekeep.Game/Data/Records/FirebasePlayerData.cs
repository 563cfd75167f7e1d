/*
 * Carries progress to and from the local profile: a ProfileValue fills its field through Upload,
 * and Restore reads it back through Set, so the write rule and remote mirroring apply to restored
 * values too.
 */
namespace Lanekeep.Game.Data.Records;

/// <summary>The player's remote record.</summary>
public sealed class FirebasePlayerData
{
    public string UserName { get; set; } = "";
    public int Trophies { get; set; }
    public int Gold { get; set; }
    public int SecondGoldValue { get; set; }
    public int Emeralds { get; set; }
    public int TutorialLevel { get; set; }
    public int CastleLevel { get; set; }
    public int PlayerLevel { get; set; }
    public float PlayerXP { get; set; }
    public List<int> SlotStatus { get; set; } = new();

    /// <summary>Hero or tower asset name → its progression.</summary>
    public Dictionary<string, FirebasePlayerHeroData?> HeroData { get; set; } = new(StringComparer.Ordinal);
}
