/*
 * Carries match rewards whose defaults fall within the validator's ranges, unlike the duration:
 * its default of 0 is below the minimum of 1, so a record has to supply it.
 */
namespace Lanekeep.Game.Data.Records;

/// <summary>Match rewards and length as the tuning record carries them.</summary>
public sealed class FirebaseGameStats
{
    public int WinTrophies { get; set; } = 5;
    public int DrawTrophies { get; set; }
    public int LoseTrophies { get; set; } = -2;
    public int GameWinGold { get; set; } = 500;
    public int GameDrawGold { get; set; } = 350;
    public int GameLostGold { get; set; } = 200;
    public int GameWonEmeralds { get; set; } = 5;
    public int GameDrawEmeralds { get; set; } = 3;
    public int GameLostEmeralds { get; set; } = 1;
    public float PVPGameDuration { get; set; }
}
