/*
 * Holds the strings that sounds are looked up by, along with two volume keys that name profile
 * entries and not clips. SoundClips registers each clip under the key its SoundBook supplies, so a
 * clip name here has to match that key exactly. Constants repeats these strings under longer
 * names, and both copies must change together.
 */
namespace Lanekeep.Game.Data;

/// <summary>Names of the sound clips and the two volume keys of the profile.</summary>
public static class SoundKeys
{
    public const string MusicVolume = "MusicVolume";
    public const string SFXVolume = "SFXVolume";
    public const string Music = "Music";
    public const string NoResources = "NoResources";
    public const string SelectUI = "SelectUI";
    public const string SpentCoins = "SpentCoins";
    public const string StartBattle = "StartBattle";
    public const string ArcherTowerShoot = "ArcherTowerShoot";
    public const string Archer1Shoot = "Archer1Shoot";
    public const string Archer2Shoot = "Archer2Shoot";
    public const string Archer3Shoot = "Archer3Shoot";
    /// <summary>
    /// The constant drops the "Sound" suffix that its value keeps; TrebuchetShoot and Victory do
    /// the same, so use the constant and don't build the key from its name.
    /// </summary>
    public const string Defeat = "DefeatSound";
    public const string FlailBossHit = "FlailBossHit";
    public const string PrayingBossHit = "PrayingBossHit";
    public const string TrebuchetShoot = "TrebuchetShootSound";
    public const string Victory = "VictorySound";
    public const string CoinGain = "CoinGain";
    public const string EmeraldSpent = "EmeraldSpent";
    public const string HeroSlotUnlocked = "HeroSlotUnlocked";
    public const string HeroUpgrade = "HeroUpgrade";
    public const string MatchFound = "MatchFound";
    public const string Promotion = "Promotion";
    public const string ResultScreenCoinLerp = "ResultScreenCoinLerp";
    public const string ResultScreenCoinLerpEnd = "ResultScreenCoinLerpEnd";
    public const string SplashScreen = "SplashScreen";
    public const string TowerUpgrade = "TowerUpgrade";
    public const string VersusScreen = "VersusScreen";
    public const string TowerBuffEnd = "TowerBuffEnd";
}
