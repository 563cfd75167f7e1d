using System.Collections;
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Battle;

/// <summary>The course of a match: its start (opponent, versus screen), the match clock and its time notices.</summary>
public sealed class MatchFlow : BattleFeature
{
    // ---- Authored bindings ----

    public Transform EnemyStartPoint = null!;
    public Transform EnemyArcherSpawn = null!, EnemyHeroSpawn = null!, EnemyTowerSpawn = null!;
    public Label? EnemyTrophiesDisplay, EnemyNameDisplay, EnemyLevelDisplay;
    public GameObject? VSScreen;
    public Label? VSEnemyNameText, VSEnemyTrophiesText, VSPlayerNameText, VSPlayerTrophiesText;
    public Image? VSEnemyHeroDisplay, VSPlayerHeroDisplay;
    public Label? InGameTimer;
    public Transform? TimeRemainingFeedback;
    public int[] TimeRemainingInterval = { 60, 30, 10, 5 };

    /// <summary>Looks up pictures by art key (hero thumbnails on the versus screen); none when no art is loaded.</summary>
    public Func<string, Sprite?>? SpriteLookup;

    // ---- Run-time state ----

    public AI.ComputerPlayer? EnemyAI;
    public bool IsReady;

    /// <summary>Wall-clock start of the match, for display and records; the clock itself runs on the monotonic clock.</summary>
    public DateTime GameStartTime;

    public float ScaledGameStartTime;

    /// <summary>The opponent shown on the banner, the versus screen and the result.</summary>
    public PlayerInfo? OpponentInfo;

    internal Castles Castles = null!;
    internal MatchResult Result = null!;
    internal ITutorialStarts? Tutorials;

    private double monotonicStartSeconds;
    private Coroutine? gameTimer;
    private readonly List<int> announcedTimes = new();
    private int nextAnnouncement;
    private int shownClockSeconds = -1;

    /// <summary>The upgrade screen and practice matches: the clock runs on game time and the back button leaves.</summary>
    public bool IsOffline => Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade || (PVPGameManager.IsVsAI && !PVPGameManager.CanGainGold);

    /// <summary>
    /// Seconds since the match started: game time in practice, elapsed monotonic time online and ranked, so a
    /// change of the system clock can neither end a match nor freeze cooldowns.
    /// </summary>
    public float CurrentTime => IsOffline
        ? Time.GameTime - ScaledGameStartTime
        : (float)(Time.WallClock.MonotonicSeconds - monotonicStartSeconds);

    /// <summary>Against the computer the run's pick counts; a room match keeps the length the room agreed on.</summary>
    public float RemainingTime => (PVPGameManager.IsVsAI ? RunMatchLength.Resolve(GameHost.CurrentOrNull, GameData) : GameData.PVPGameDuration) - CurrentTime;

    public bool IsVersusScreenVisible => VSScreen is not null && VSScreen.ActiveSelf;

    public IReadOnlyList<int> AnnouncedTimes => announcedTimes;

    /// <summary>Until the match clock starts, count from creation rather than from whenever the machine booted.</summary>
    internal void Created()
    {
        GameStartTime = Time.WallClock.UtcNow;
        monotonicStartSeconds = Time.WallClock.MonotonicSeconds;
        VSScreen?.SetActive(false);
    }

    /// <summary>The loading screen hands over: a battle starts; the upgrade screen may start its tutorial.</summary>
    public void OnFinishedLoading()
    {
        if (Constants.CurrentSceneType == SceneTypeEnum.PVP)
        {
            StartPVPGame();
            // The ready handshake is over; a rematch asks for it again.
            GameHost.Current.Scheduler.AfterRealtime(1000, () => BattleRoom.SetLocalReady(false), this);
        }
        else if (Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade && GameData.TutorialLevel == 2)
        {
            StartUpgradeTutorial();
        }
    }

    private void StartUpgradeTutorial() => Tutorials?.StartUpgradeTutorial();

    private void StartBattleTutorial() => Tutorials?.StartBattleTutorial();

    // Walkers per creep kind and side built before the first frame, about the most of one kind a held battle has
    // on the field at once: spawns then reuse them instead of building a walker's whole tree mid-battle.
    private const int WarmWalkersPerKind = 32;

    private void WarmWalkerPool()
    {
        WarmUnits();
        ReserveAnimators();
    }

    // Room in the animators' pass for every animator built so far, pooled ones included, twice over: one that
    // leaves and comes back between two passes holds its old slot until the next pass closes it.
    private static void ReserveAnimators()
    {
        var host = Engine.Hosting.GameHost.Current;
        var found = new List<Engine.Animation.Animator>();
        int count = 0;
        foreach (var scene in host.Scenes.AllScenes())
            foreach (var root in scene.RootObjects)
            {
                found.Clear();
                root.GetComponentsInChildren(found, includeInactive: true);
                count += found.Count;
            }
        Engine.Animation.AnimatorSystem.Current.Reserve(2 * count);
    }

    private void WarmUnits()
    {
        if (Units.UnitManager.Instance is not { } units) return;
        var shots = Units.Projectiles.ProjectileManager.Instance;
        Engine.Hosting.GameHost.Current.Services.TryGet<Specials.ISpecialSpawner>(out var specials);
        int mineWarmed = 0, theirsWarmed = 0;
        for (int i = 0; i < RosterLimits.PVPMaxHeroes; i++)
            if (GameData.GetHeroAtPoint(i) is { } mine) mineWarmed += Warm(units, shots, specials, mine, true);
        units.ReserveSide(true, mineWarmed);
        if (EnemyAI is null) return;
        foreach (var e in EnemyAI.TempAILevels)
            if (e.Hero?.Hero is { } theirs) theirsWarmed += Warm(units, shots, specials, theirs, false);
        units.ReserveSide(false, theirsWarmed);
    }

    // Casts of one special class live at once (both sides may cast it, and a strike outlasts its cooldown).
    private const int WarmSpecialsPerClass = 3;

    // Placed copies of one hero on one side at once: a side fills its slots with its four heroes.
    private const int WarmStandingPerHero = 4;

    // Projectiles in flight or lingering at once, per kind and side, about the most a held battle has.
    private const int WarmProjectilesPerKind = 24;

    // Returns how many units it warmed for the side: the side's set gets room for them all.
    private static int Warm(Units.UnitManager units, Units.Projectiles.ProjectileManager? shots, Specials.ISpecialSpawner? specials, HeroData hero, bool isAlly)
    {
        specials?.Warm(hero, WarmSpecialsPerClass);
        int warmed = WarmStandingPerHero;
        if (hero.PassiveSpawnData is { } creep)
        {
            units.Pool.Warm(creep, isAlly, WarmWalkersPerKind);
            warmed += WarmWalkersPerKind;
        }
        units.WarmStanding(hero.UnitData, isAlly, WarmStandingPerHero);
        if (shots is not null)
        {
            WarmShots(shots, hero.UnitData, isAlly);
            if (hero.PassiveSpawnData is { } walker) WarmShots(shots, walker, isAlly);
        }
        return warmed;
    }

    private static void WarmShots(Units.Projectiles.ProjectileManager shots, BaseUnitData unit, bool isAlly)
    {
        var kinds = unit.PossibleProjectiles;
        for (int i = 0; i < kinds.Count; i++) shots.Warm(kinds[i], isAlly, WarmProjectilesPerKind);
    }

    public void StartPVPGame()
    {
        if (PVPGameManager.IsVsAI)
        {
            InitializeAI();
            if (GameData.TutorialLevel == 0) StartBattleTutorial();
        }
        else
        {
            if (BattleRoom.PlayerCount < 2)
            {
                ShowConnectionError(GameData.NotEnoughPlayers);
                BattleRoom.LeaveRoom();
                return;
            }
            InitializeOtherPlayerInfo();
            GameData.PVPGameDuration = ReadRoomMatchLength();
        }

        InitializeVSScreen();
        WarmWalkerPool();
        gameTimer = StartCoroutine(GameTimer());

        if (PVPGameManager.CanGainGold || !PVPGameManager.IsVsAI) BattleAnalytics.LogEvent(Constants.AnalyticsGameStart);
        IsReady = true;

        // Booked now, so leaving early keeps the loss; the match end refunds exactly what was booked.
        Result.BookTrophyLoss();
    }

    /// <summary>Online errors go to the room manager's panel; without one the notice shows them.</summary>
    private void ShowConnectionError(string text)
    {
        Log.Write(text);
        if (GameHost.Current.Services.TryGet<IConnectionErrors>(out var panel)) panel.ShowDisconnect(text);
        else ShowNotEnoughResources(text);
    }

    /// <summary>The room's seed; a missing or ill-typed one must not stop the match.</summary>
    internal static int ReadRoomSeed()
    {
        if (BattleRoom.TryGetRoomProperty<int>(BattleRoom.SeedKey, out int seed)) return seed;
        Log.Write(BattleRoom.HasRoomProperty(BattleRoom.SeedKey)
            ? "Room property Seed is not an int; using seed 0."
            : "Room has no Seed; using seed 0.");
        return 0;
    }

    /// <summary>The room's match length; falls back to the profile's when missing, ill-typed or not a positive number.</summary>
    private float ReadRoomMatchLength()
    {
        if (BattleRoom.TryGetRoomProperty<float>(BattleRoom.TimeKey, out float t) && float.IsFinite(t) && t > 0f) return t;
        Log.Write(BattleRoom.HasRoomProperty(BattleRoom.TimeKey)
            ? $"Room property Time is not a usable number; using {GameData.PVPGameDuration.ToString(CultureInfo.InvariantCulture)} s."
            : $"Room has no Time; using {GameData.PVPGameDuration.ToString(CultureInfo.InvariantCulture)} s.");
        return GameData.PVPGameDuration;
    }

    public void InitializeAI()
    {
        var ai = GameData.GetAIData();
        if (ai is null) return;
        EnemyAI = Opponent.Initialize(ai, GameData, EnemyArcherSpawn, EnemyHeroSpawn, EnemyTowerSpawn, EnemyStartPoint);
        SetUpOpponent(EnemyAI.AIInfo);
    }

    /// <summary>The online opponent from the first other room player's properties; the mirror builds its side.</summary>
    public void InitializeOtherPlayerInfo()
    {
        var info = new PlayerInfo();
        var room = BattleRoom.Service;
        if (room is not null)
            foreach (var p in room.Players)
            {
                if (p.IsLocal) continue;
                if (Messages.Mirror is { } mirror)
                {
                    mirror.Initialize(GameData, p, Units.UnitManager.Instance, EnemyHeroSpawn, EnemyTowerSpawn, EnemyStartPoint);
                    info = mirror.PlayerInfo;
                }
                break;
            }
        SetUpOpponent(info);
    }

    private void SetUpOpponent(PlayerInfo info)
    {
        OpponentInfo = info;
        Castles.SetUpEnemy(info.MaxHP);
        if (EnemyNameDisplay is not null) EnemyNameDisplay.Text = info.Name;
        if (EnemyTrophiesDisplay is not null) EnemyTrophiesDisplay.Text = info.Trophies.ToString(CultureInfo.InvariantCulture);
        if (EnemyLevelDisplay is not null) EnemyLevelDisplay.Text = LevelText(info.Level);
    }

    public void InitializeVSScreen()
    {
        AudioManager.Instance?[Constants.VersusScreenSoundKey]?.Play();

        if (VSPlayerNameText is not null) VSPlayerNameText.Text = GameData.TutorialLevel == 0 ? PVPGameManager.YouText : GameData.UserName;
        if (VSPlayerTrophiesText is not null) VSPlayerTrophiesText.Text = GameData.Trophies.ToString(CultureInfo.InvariantCulture);
        ShowPicture(VSPlayerHeroDisplay, FirstDeckHeroPicture());

        var info = OpponentInfo ?? new PlayerInfo();
        if (VSEnemyNameText is not null) VSEnemyNameText.Text = info.Name;
        if (VSEnemyTrophiesText is not null) VSEnemyTrophiesText.Text = info.Trophies.ToString(CultureInfo.InvariantCulture);
        ShowPicture(VSEnemyHeroDisplay, PVPGameManager.IsVsAI
            ? (EnemyAI is not null ? Opponent.GetFirstHero(EnemyAI) : "")
            : Messages.Mirror?.GetFirstHero() ?? "");

        VSScreen?.SetActive(true);
        AudioManager.Instance?[Constants.MusicKey]?.PlayDelayed(PVPGameManager.MusicDelaySeconds);
    }

    private string FirstDeckHeroPicture()
    {
        for (int slot = 0; slot < Constants.PVPMaxHeroes; slot++)
        {
            var hero = GameData.GetHeroAtPoint(slot);
            if (hero is null || hero.PromotionValues.Count == 0) continue;
            return GameData.Progress(hero).CurrentPromotion.Thumbnail;
        }
        return "";
    }

    private void ShowPicture(Image? image, string key)
    {
        if (image is null) return;
        var sprite = string.IsNullOrEmpty(key) ? null : SpriteLookup?.Invoke(key);
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
    }

    /// <summary>The computer's turn, when it plays in this match.</summary>
    internal void UpdateOpponent(int tutorialLevel)
    {
        if (PVPGameManager.IsVsAI && EnemyAI is not null && tutorialLevel > 0) Opponent.UpdateAI(EnemyAI);
    }

    private IComputerOpponent Opponent
    {
        get
        {
            var s = GameHost.Current.Services;
            if (s.TryGet<IComputerOpponent>(out var o)) return o;
            var seam = new AI.ComputerOpponent();
            s.Provide<IComputerOpponent>(seam);
            return seam;
        }
    }

    // ---- Match clock ----

    /// <summary>"m:ss" of the remaining time.</summary>
    public static string FormatClock(float remainingSeconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(remainingSeconds, 0f));
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", span.Minutes, span.Seconds);
    }

    public IEnumerator GameTimer()
    {
        announcedTimes.Clear();
        nextAnnouncement = 0;
        shownClockSeconds = -1;
        BuildClockTexts(RemainingTime);
        GameStartTime = Time.WallClock.UtcNow;
        monotonicStartSeconds = Time.WallClock.MonotonicSeconds;
        ScaledGameStartTime = Time.GameTime;

        while (true)
        {
            float remaining = RemainingTime;
            if (remaining < 0f)
            {
                ShowClock(0f);
                if (IsOnline && PVPGameManager.CanUpdateLocally) Castles.AnnounceResult(Castles.DecideByCastles());
                else if (PVPGameManager.CanUpdateLocally) Outcome.EndMatch(Castles.DecideByCastles());
                else StartCoroutine(AwaitMastersResult());
                yield break;
            }

            ShowClock(remaining);
            AnnounceRemaining(Rounding.Up(remaining));

            if (IsResultScreenVisible) yield break;
            yield return null;
        }
    }

    /// <summary>Real seconds the other client waits for the master's result after its own clock ran out.</summary>
    public float ResultGraceSeconds = 5f;

    // Without the master's word in time (it left, or the message was lost), the last published hit points decide.
    private IEnumerator AwaitMastersResult()
    {
        double deadline = Time.RealTime + ResultGraceSeconds;
        while (!IsResultScreenVisible && Time.RealTime < deadline) yield return null;
        if (!IsResultScreenVisible) Outcome.EndMatch(Castles.DecideByCastles());
    }

    // The text only changes once a second, so it is only formatted then.
    private void ShowClock(float remaining)
    {
        if (InGameTimer is null) return;
        int whole = (int)MathF.Floor(MathF.Max(remaining, 0f));
        if (whole == shownClockSeconds) return;
        shownClockSeconds = whole;
        InGameTimer.Text = whole < clockTexts.Length ? clockTexts[whole] : FormatClock(remaining);
    }

    // Every second of the match gets its text once, when the timer starts, not once a second while it runs.
    private string[] clockTexts = [];

    private void BuildClockTexts(float matchSeconds)
    {
        int n = (int)MathF.Min(MathF.Floor(MathF.Max(matchSeconds, 0f)) + 1f, MaxClockTexts);
        if (clockTexts.Length == n) return;
        clockTexts = new string[n];
        for (int i = 0; i < n; i++) clockTexts[i] = FormatClock(i);
    }

    private const int MaxClockTexts = 3600;

    private void AnnounceRemaining(int n)
    {
        // A long frame (a stall, the app in the background) can jump past an entry; skip it rather than
        // blocking every later notice.
        while (nextAnnouncement < TimeRemainingInterval.Length && n < TimeRemainingInterval[nextAnnouncement]) nextAnnouncement++;
        if (nextAnnouncement >= TimeRemainingInterval.Length || n != TimeRemainingInterval[nextAnnouncement]) return;
        nextAnnouncement++;
        announcedTimes.Add(n);
        ShowTimeRemainingFeedback(n.ToString(CultureInfo.InvariantCulture), n > 10 ? PVPGameManager.SecondsLeftText : "");
    }

    public void ShowTimeRemainingFeedback(string mainText, string additionalText)
    {
        if (TimeRemainingFeedback is null) return;
        SetChildText(TimeRemainingFeedback, 0, mainText);
        SetChildText(TimeRemainingFeedback, 1, additionalText);
        TimeRemainingFeedback.GameObject.SetActive(false);
        TimeRemainingFeedback.GameObject.SetActive(true);
    }

    private static void SetChildText(Transform parent, int index, string text)
    {
        if (index >= parent.ChildCount) return;
        if (parent.GetChild(index).GameObject.GetComponent<Label>() is { } l) l.Text = text;
    }

    /// <summary>Developer shortcut on the clock: 15 seconds less remain, whichever clock the match runs on.</summary>
    public void OnTimerClicked()
    {
        if (!DevMode.Enabled) return;
        GameStartTime = GameStartTime.AddSeconds(-15);
        monotonicStartSeconds -= 15.0;
        ScaledGameStartTime -= 15f;
    }
}
