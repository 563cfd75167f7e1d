/*
 * Gives the battle, the menus and the content one place to reach the running scene's controller
 * and mode, and passes on fixed names and numbers. Only the two properties at the top carry state,
 * and both follow the current host. Everything below them forwards a value defined in a data layer
 * class, so a value is changed there and not here. Most are const, which the compiler copies into
 * the code that uses them, so other assemblies must be rebuilt after a change.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Game;

/// <summary>
/// The scene's controller and mode, and the game's fixed vocabulary under one name for the battle, the menus and
/// the content. The vocabulary lives in small classes of the data layer, which the lower layers use directly.
/// </summary>
public static class Constants
{
    /// <summary>
    /// Holds the controller per host rather than in a plain static field, so one host's controller
    /// is not handed to another. Null means that no controller has stored itself yet.
    /// </summary>
    private static readonly HostScoped<IGameManager?> gameManager = new(null);

    /// <summary>The controller of the running scene; each controller stores itself here when it is created.</summary>
    public static IGameManager? GameManager
    {
        get => gameManager.Value;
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
            // Without a current host the assignment does nothing: the value is not remembered for
            // a host that starts later. Set the mode only once the host is running.
            if (GameHost.CurrentOrNull is { } host) SceneMode.Set(host, value);
        }
    }

    /// <summary>Both holders follow the host by themselves; tests that reuse one host may clear them here.</summary>
    public static void ResetForTests()
    {
        gameManager.Reset();
        // Goes through the same host check as the setter, so a reset with no host running clears
        // no mode and does not throw.
        if (GameHost.CurrentOrNull is { } host) SceneMode.Set(host, SceneTypeEnum.None);
    }

    // Character states: the first five are values of the "CharacterState" animation parameter.
    public const int CharacterAppearState = CharacterStates.Appear;
    public const int CharacterIdleState = CharacterStates.Idle;
    public const int CharacterWalkState = CharacterStates.Walk;
    public const int CharacterAttackState = CharacterStates.Attack;
    public const int CharacterDeathState = CharacterStates.Death;
    /// <summary>
    /// This state and the stun state come after the five that the animation parameter knows, so
    /// they are game states and not values to write to "CharacterState".
    /// </summary>
    public const int CharacterSlowState = CharacterStates.Slowed;
    public const int CharacterStunState = CharacterStates.Stunned;

    public const string CharacterAnimState = AnimationKeys.CharacterState;
    public const string CharacterAttackRate = AnimationKeys.AttackRate;
    public const string CharacterSlowVal = AnimationKeys.SlowVal;
    public const string CharacterAttackTrigger = AnimationKeys.AttackTrigger;
    public const string FlashTrigger = AnimationKeys.FlashTrigger;
    /// <summary>
    /// This name and the next are node names within a unit, although they stand among the animation
    /// keys. Renaming such a node means changing UnitNodeNames as well.
    /// </summary>
    public const string ShootPointKey = UnitNodeNames.ShootPoint;
    public const string AttackAreaKey = UnitNodeNames.AttackArea;
    public const string LerpMaterialKey = AnimationKeys.LerpMaterial;
    public const string FadeMaterialKey = AnimationKeys.FadeMaterial;

    /// <summary>Our dissolve/flash shader; it takes "_Color", "_Lerp" and "_Fade".</summary>
    public const string FlashMaterialShader = AnimationKeys.FlashShader;

    /// <summary>
    /// Tags are compared as text, so an object whose tag differs from these by a single letter is
    /// not matched.
    /// </summary>
    public const string ActiveBuffTag = ObjectTags.ActiveBuff;
    public const string CharacterSpriteTag = ObjectTags.CharacterSprite;
    public const string ScaleIndicatorTag = ObjectTags.ScaleIndicator;
    public const string HeroTitle = CollectionTitles.Heroes;
    public const string TowerTitle = CollectionTitles.Towers;

    /// <summary>
    /// The order of these four lines says nothing about which layer is drawn on top; they are only
    /// names.
    /// </summary>
    public const string ArcherLayer = SortingLayerNames.Archers;
    public const string CastleLayer = SortingLayerNames.Castle;
    public const string CharacterLayer = SortingLayerNames.Characters;
    public const string OverlayLayer = SortingLayerNames.Overlay;

    /// <summary>
    /// Limits for the wave and PVP modes are separate, so changing one leaves the other as it was.
    /// </summary>
    public const int MaximumArcherCount = RosterLimits.MaximumArchers;
    public const int WaveMaxHeroes = RosterLimits.WaveMaxHeroes;
    public const int WaveMaxTowers = RosterLimits.WaveMaxTowers;
    public const int PVPMaxHeroes = RosterLimits.PVPMaxHeroes;
    public const int PVPMaxPresets = RosterLimits.PVPMaxPresets;
    /// <summary>
    /// A count, not the last index: tower slots run from 0 to one less than this, as the hero
    /// picker's search for a free slot does.
    /// </summary>
    public const int PVPMaxTowers = RosterLimits.PVPMaxTowers;
    public const int PVPLaneCount = RosterLimits.PVPLaneCount;

    /// <summary>
    /// A new bonus name added only here would not appear in BonusNames, which takes its list from
    /// WaveBonusNames.All. Add it to that class first and then forward it here.
    /// </summary>
    public const string BonusGold = WaveBonusNames.Gold;
    public const string BonusXP = WaveBonusNames.XP;
    public const string BonusManaRegen = WaveBonusNames.ManaRegen;
    public const string BonusHeroCooldown = WaveBonusNames.HeroCooldown;
    public const string BonusArcherDamage = WaveBonusNames.ArcherDamage;
    public const string BonusArcherRateOfFire = WaveBonusNames.ArcherRateOfFire;
    public const string BonusHeroDamage = WaveBonusNames.HeroDamage;
    public const string BonusTowerDamage = WaveBonusNames.TowerDamage;
    public const string BonusArcherRange = WaveBonusNames.ArcherRange;

    /// <summary>Every wave-mode bonus name, for validating the bonus keys of unit definitions.</summary>
    public static readonly IReadOnlyList<string> BonusNames = WaveBonusNames.All;

    /// <summary>
    /// These two keys belong to volume settings; the keys that follow name single sounds or music.
    /// </summary>
    public const string MusicVolumeKey = SoundKeys.MusicVolume;
    public const string SFXVolumeKey = SoundKeys.SFXVolume;

    /// <summary>
    /// The endings here vary between Key and SoundKey, while SoundKeys uses neither, so search for
    /// the bare name, such as VictorySoundKey for SoundKeys.Victory.
    /// </summary>
    public const string MusicKey = SoundKeys.Music;
    public const string NoResourcesKey = SoundKeys.NoResources;
    public const string SelectUIKey = SoundKeys.SelectUI;
    public const string SpentCoinsKey = SoundKeys.SpentCoins;
    public const string StartBattleKey = SoundKeys.StartBattle;
    public const string ArcherTowerShootKey = SoundKeys.ArcherTowerShoot;
    public const string Archer1ShootKey = SoundKeys.Archer1Shoot;
    public const string Archer2ShootKey = SoundKeys.Archer2Shoot;
    public const string Archer3ShootKey = SoundKeys.Archer3Shoot;
    public const string DefeatSoundKey = SoundKeys.Defeat;
    public const string FlailBossHitKey = SoundKeys.FlailBossHit;
    public const string PrayingBossHitKey = SoundKeys.PrayingBossHit;
    public const string TrebuchetShootSoundKey = SoundKeys.TrebuchetShoot;
    public const string VictorySoundKey = SoundKeys.Victory;
    public const string CoinGainSoundKey = SoundKeys.CoinGain;
    public const string EmeraldSpentSoundKey = SoundKeys.EmeraldSpent;
    public const string HeroSlotUnlockedSoundKey = SoundKeys.HeroSlotUnlocked;
    public const string HeroUpgradeSoundKey = SoundKeys.HeroUpgrade;
    public const string MatchFoundSoundKey = SoundKeys.MatchFound;
    public const string PromotionSoundKey = SoundKeys.Promotion;
    public const string ResultScreenCoinLerpSoundKey = SoundKeys.ResultScreenCoinLerp;
    public const string ResultScreenCoinLerpEndSoundKey = SoundKeys.ResultScreenCoinLerpEnd;
    public const string SplashScreenSoundKey = SoundKeys.SplashScreen;
    public const string TowerUpgradeSoundKey = SoundKeys.TowerUpgrade;
    public const string VersusScreenSoundKey = SoundKeys.VersusScreen;
    public const string TowerBuffEndSoundKey = SoundKeys.TowerBuffEnd;

    /// <summary>
    /// Event codes are bytes, so a new one must fit 0 to 255 and differ from the other codes in
    /// use.
    /// </summary>
    public const byte PVPStartGameEvent = RoomRules.StartGameEvent;
    public const byte PVPEndedEvent = RoomRules.EndedEvent;
    public const float StartOfflineGameDelay = RoomRules.StartOfflineGameDelay;
    public const float TimeOutDelay = RoomRules.TimeOutDelay;
    public const int MMRDifference = RoomRules.MMRDifference;

    /// <summary>
    /// Scene numbers of the kind ISceneChanger.LoadScene takes. Each needs a scene registered under
    /// it with the host, or DirectSceneChanger logs an error and stays in the current scene.
    /// </summary>
    public const int LoadingScene = MainSceneNumbers.Loading;
    public const int MainMenuScene = MainSceneNumbers.MainMenu;
    public const int WaveScene = MainSceneNumbers.Wave;
    public const int PVPScene = MainSceneNumbers.PVP;

    public const string AnalyticsFTUEStart = AnalyticsNames.FTUEStart;
    public const string AnalyticsFTUEComplete = AnalyticsNames.FTUEComplete;
    public const string AnalyticsAppOpen = AnalyticsNames.AppOpen;
    public const string AnalyticsGameStart = AnalyticsNames.GameStart;
    public const string AnalyticsGameWon = AnalyticsNames.GameWon;
    public const string AnalyticsGameLost = AnalyticsNames.GameLost;
    public const string AnalyticsGameDraw = AnalyticsNames.GameDraw;
    /// <summary>
    /// This name and the next start with Analytic, without the s, and forward PlayerId and
    /// OpponentId, so a search for "Analytics" followed by the name misses them.
    /// </summary>
    public const string AnalyticPlayerID = AnalyticsNames.PlayerId;
    public const string AnalyticOpponentID = AnalyticsNames.OpponentId;
}
