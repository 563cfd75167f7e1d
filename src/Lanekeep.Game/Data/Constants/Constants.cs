/*
 * Gathers two pieces of per-run state and a large set of fixed keys and limits behind one static
 * class. The running scene's controller sits in a HostScoped holder, while the scene mode is
 * passed through to SceneMode, so a scene has to set both under the current host before other code
 * relies on them. The rest are compile-time constants, many of which repeat values in smaller
 * classes such as SoundKeys, RosterLimits and RoomRules, and nothing links the copies. Because C#
 * copies a const into the code that uses it, assemblies that use one must be rebuilt after its
 * value changes.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Data;

/// <summary>The game's fixed vocabulary: keys shared with templates, animations, sounds, the room service and analytics.</summary>
public static class Constants
{
    /// <summary>
    /// Static, yet bound to one host: HostScoped remembers the host current at the time of the set
    /// and gives back null under a different one.
    /// </summary>
    private static readonly HostScoped<IGameManager?> gameManager = new(null);

    /// <summary>The controller of the running scene; each controller stores itself here when it is created.</summary>
    public static IGameManager? GameManager
    {
        // Reads null when no host is current, when nothing was set, or when the value was set
        // under another host. Callers therefore have to handle null.
        get => gameManager.Value;
        // A set made while no host is current records no owner, so later reads still give null,
        // even once a host exists.
        set => gameManager.Value = value;
    }

    /// <summary>
    /// The mode of the running scene; None until a scene sets it. Selects the profile's key prefix. Setting it
    /// provides the host's <see cref="IGameMode"/>, which the lower layers read.
    /// </summary>
    public static SceneTypeEnum CurrentSceneType
    {
        get => SceneMode.Current;
        set
        {
            // Without a current host the new mode is dropped silently, since the mode is stored
            // per host. Create the host before setting it.
            if (GameHost.CurrentOrNull is { } host) SceneMode.Set(host, value);
        }
    }

    /// <summary>Both holders follow the host by themselves; tests that reuse one host may clear them here.</summary>
    public static void ResetForTests()
    {
        // The controller is cleared with or without a host; the mode goes back to None only if one
        // is current.
        gameManager.Reset();
        if (GameHost.CurrentOrNull is { } host) SceneMode.Set(host, SceneTypeEnum.None);
    }

    // Character states: the first five are values of the "CharacterState" animation parameter.
    public const int CharacterAppearState = -1;
    /// <summary>
    /// Same numbers as CharacterStates; change them together.
    /// </summary>
    public const int CharacterIdleState = 0;
    public const int CharacterWalkState = 1;
    public const int CharacterAttackState = 2;
    public const int CharacterDeathState = 3;
    /// <summary>
    /// This and the stun state are effect states, numbered apart from the animation states: 1 means
    /// slowed here but walking there, so the two kinds must not be compared or mixed.
    /// </summary>
    public const int CharacterSlowState = 1;
    public const int CharacterStunState = 2;

    public const string CharacterAnimState = "CharacterState";
    public const string CharacterAttackRate = "AttackRate";
    public const string CharacterSlowVal = "SlowVal";
    /// <summary>
    /// The parameter is called just "Attack"; the longer constant name is not the key.
    /// </summary>
    public const string CharacterAttackTrigger = "Attack";
    public const string FlashTrigger = "Flash";
    public const string ShootPointKey = "ShootPoint";
    public const string AttackAreaKey = "AttackArea";
    public const string LerpMaterialKey = "_Lerp";
    public const string FadeMaterialKey = "_Fade";

    /// <summary>Our dissolve/flash shader; it takes "_Color", "_Lerp" and "_Fade".</summary>
    public const string FlashMaterialShader = "Lanekeep/DissolveFlash";

    public const string ActiveBuffTag = "ActiveBuff";
    public const string CharacterSpriteTag = "CharacterSprite";
    public const string ScaleIndicatorTag = "ScaleIndicator";
    public const string HeroTitle = "Heroes";
    public const string TowerTitle = "Towers";

    /// <summary>
    /// These strings repeat SortingLayerNames and differ from some constant names: ArcherLayer is
    /// "Archers".
    /// </summary>
    public const string ArcherLayer = "Archers";
    public const string CastleLayer = "Castle";
    public const string CharacterLayer = "Characters";
    public const string OverlayLayer = "Overlay";

    /// <summary>
    /// RosterLimits holds the same limits. The modes differ: a wave side has 3 heroes and 3 towers,
    /// a PVP side 4 and 2.
    /// </summary>
    public const int MaximumArcherCount = 10;
    public const int WaveMaxHeroes = 3;
    public const int WaveMaxTowers = 3;
    public const int PVPMaxHeroes = 4;
    public const int PVPMaxPresets = 3;
    public const int PVPMaxTowers = 2;
    public const int PVPLaneCount = 3;

    /// <summary>
    /// BonusNames below is listed by hand, so a new bonus has to be added there as well, or
    /// validation against that list will not know it. WaveBonusNames keeps a parallel set.
    /// </summary>
    public const string BonusGold = "BonusGold";
    public const string BonusXP = "BonusXP";
    public const string BonusManaRegen = "BonusManaRegen";
    public const string BonusHeroCooldown = "BonusHeroCooldown";
    public const string BonusArcherDamage = "BonusArcherDamage";
    public const string BonusArcherRateOfFire = "BonusArcherRateOfFire";
    public const string BonusHeroDamage = "BonusHeroDamage";
    public const string BonusTowerDamage = "BonusTowerDamage";
    public const string BonusArcherRange = "BonusArcherRange";

    /// <summary>Every wave-mode bonus name, for validating the bonus keys of unit definitions.</summary>
    public static readonly IReadOnlyList<string> BonusNames = new[]
    {
        BonusGold, BonusXP, BonusManaRegen, BonusHeroCooldown, BonusArcherDamage, BonusArcherRateOfFire,
        BonusHeroDamage, BonusTowerDamage, BonusArcherRange,
    };

    /// <summary>
    /// Profile keys for the two volumes, not clip names; MusicKey below is the clip.
    /// </summary>
    public const string MusicVolumeKey = "MusicVolume";
    public const string SFXVolumeKey = "SFXVolume";

    public const string MusicKey = "Music";
    public const string NoResourcesKey = "NoResources";
    public const string SelectUIKey = "SelectUI";
    public const string SpentCoinsKey = "SpentCoins";
    public const string StartBattleKey = "StartBattle";
    public const string ArcherTowerShootKey = "ArcherTowerShoot";
    public const string Archer1ShootKey = "Archer1Shoot";
    public const string Archer2ShootKey = "Archer2Shoot";
    public const string Archer3ShootKey = "Archer3Shoot";
    /// <summary>
    /// The value keeps the "Sound" suffix, as do the trebuchet and victory keys, while
    /// CoinGainSoundKey and those after it have it only in the constant's name.
    /// </summary>
    public const string DefeatSoundKey = "DefeatSound";
    public const string FlailBossHitKey = "FlailBossHit";
    public const string PrayingBossHitKey = "PrayingBossHit";
    public const string TrebuchetShootSoundKey = "TrebuchetShootSound";
    public const string VictorySoundKey = "VictorySound";
    public const string CoinGainSoundKey = "CoinGain";
    public const string EmeraldSpentSoundKey = "EmeraldSpent";
    public const string HeroSlotUnlockedSoundKey = "HeroSlotUnlocked";
    public const string HeroUpgradeSoundKey = "HeroUpgrade";
    public const string MatchFoundSoundKey = "MatchFound";
    public const string PromotionSoundKey = "Promotion";
    public const string ResultScreenCoinLerpSoundKey = "ResultScreenCoinLerp";
    public const string ResultScreenCoinLerpEndSoundKey = "ResultScreenCoinLerpEnd";
    public const string SplashScreenSoundKey = "SplashScreen";
    public const string TowerUpgradeSoundKey = "TowerUpgrade";
    public const string VersusScreenSoundKey = "VersusScreen";
    public const string TowerBuffEndSoundKey = "TowerBuffEnd";

    /// <summary>
    /// Room event codes, equal to those in RoomRules; a change on one side only would make the two
    /// disagree about an event.
    /// </summary>
    public const byte PVPStartGameEvent = 1;
    public const byte PVPEndedEvent = 2;
    public const float StartOfflineGameDelay = 10f;
    public const float TimeOutDelay = 10f;
    public const int MMRDifference = 5000;

    /// <summary>
    /// Scene registration numbers, as in MainSceneNumbers, and not SceneTypeEnum values: the wave
    /// scene is 2 here, but SceneTypeEnum.Wave is 0 and 2 there is PVPUpgrade.
    /// </summary>
    public const int LoadingScene = 0;
    public const int MainMenuScene = 1;
    public const int WaveScene = 2;
    public const int PVPScene = 3;

    public const string AnalyticsFTUEStart = "FTUEStart";
    public const string AnalyticsFTUEComplete = "FTUEComplete";
    public const string AnalyticsAppOpen = "appOpen";
    public const string AnalyticsGameStart = "GameStart";
    public const string AnalyticsGameWon = "GameWon";
    public const string AnalyticsGameLost = "GameLost";
    public const string AnalyticsGameDraw = "GameDraw";
    public const string AnalyticPlayerID = "playerId";
    public const string AnalyticOpponentID = "opponentId";
}
