using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle.Result;
using Lanekeep.Game.Data;
using Lanekeep.Game.Loading;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Battle;

/// <summary>The end of a match: the result, the rewards, the end presentation and the result screen's buttons.</summary>
public sealed class MatchResult : BattleFeature, IMatchOutcome
{
    internal MatchStats? Stats;

    /// <summary>The per-hero summary on the result screen; none shows no summary.</summary>
    public MatchSummary? Summary;

    public const string TimesUpText = "Times Up!";
    public const string GameWonEvent = "GameWon", GameLostEvent = "GameLost", GameDrawEvent = "GameDraw";
    public const string FTUECompleteEvent = "FTUEComplete";

    public GameObject? GameOverParent, WinScreen, LoseScreen, DrawScreen;

    /// <summary>Looks up pictures by art key (the reward flights' icons); none when no art is loaded.</summary>
    public Func<string, Sprite?>? SpriteLookup;

    internal Castles Castles = null!;
    internal MatchFlow Flow = null!;
    internal Wallet Wallet = null!;

    public new bool IsResultScreenVisible => GameOverParent is not null && GameOverParent.ActiveSelf;

    public void EndMatch(GameResultStatus result) => StartCoroutine(EndGame(result));

    private static bool IsVsAI => PVPGameManager.IsVsAI;

    private static bool CanGainGold => PVPGameManager.CanGainGold;

    /// <summary>No more than this many flying icons per reward line, whatever the amount.</summary>
    public const int MaxRewardFlights = 12;

    // ---- Result screen bindings ----

    public Label? GameOverEnemyPlayerName, GameOverEnemyPlayerTrophies, GameOverAllyPlayerName, GameOverAllyPlayerTrophies;
    public Label? GameOverTrophiesWonLost, GameOverGoldGained, GameOverEmeraldsGained;
    public GameObject? GameOverRematchButton, GameOverContinueButton;
    public Sprite? ReadyTick, NotReadyTick;
    public Image[] ReadyTicks = Array.Empty<Image>();
    public GameObject[] GameOverRewardsSection = Array.Empty<GameObject>();
    public GameObject[] GameOverNoRewardsSection = Array.Empty<GameObject>();
    public float GameoverResourceFadeDuration = 0.35f, GameoverResourceLerpDuration = 0.8f;

    /// <summary>Icon art keys of the reward flights; empty shows none.</summary>
    public string TrophyFlightIcon = "", GoldFlightIcon = "", EmeraldFlightIcon = "";

    // ---- End presentation settings ----

    public float EndGameSize = -1.5f;
    public Vector3 WinGamePosition = new(0f, 3.5f, 0f);
    public Vector3 LoseGamePosition = new(0f, -0.5f, 0f);
    public float PanDuration = 1f;
    public float CastleDestructionDuration = 1f, CastleDestructionShakeDuration = 0.5f;

    // ---- Match bookkeeping ----

    /// <summary>The result of the match that ended in this scene; null while it runs.</summary>
    public GameResultStatus? LastResult { get; private set; }

    /// <summary>Raised once when the match ends, with its result.</summary>
    public GameEvent<GameResultStatus> MatchEnded { get; } = new();

    /// <summary>Raised when the whole result presentation (animation and count-ups) has finished.</summary>
    public GameEvent<GameResultStatus> ResultShown { get; } = new();

    /// <summary>Trophies before the match (before the loss was booked); null until a match starts.</summary>
    public int? PreMatchTrophies { get; private set; }

    /// <summary>Exactly what the start took off, so the end can give exactly that back.</summary>
    public int BookedTrophyLoss { get; private set; }

    /// <summary>Gains of the ended match (trophies, gold, emeralds); zero for an unranked match.</summary>
    public int TrophiesChange { get; private set; }
    public int GoldChange { get; private set; }
    public int EmeraldsChange { get; private set; }

    private bool matchEnding;

    /// <summary>Called at match start: remembers the trophies and, when ranked, books the loss in advance.</summary>
    public void BookTrophyLoss()
    {
        int before = GameData.Trophies;
        PreMatchTrophies = before;
        BookedTrophyLoss = 0;
        if (!CanGainGold) return;
        GameData.Trophies = Math.Max(before + GameData.LoseTrophies, 0);
        BookedTrophyLoss = before - GameData.Trophies;
    }

    /// <summary>The only way a lane battle ends; a match ends once, even if castle fall and time-out come together.</summary>
    public IEnumerator EndGame(GameResultStatus result)
    {
        if (matchEnding || IsResultScreenVisible || LastResult is not null) yield break;
        matchEnding = true;
        LastResult = result;
        Constants.CurrentSceneType = SceneTypeEnum.None;

        GameOverRematchButton?.SetActive(!IsVsAI);
        GameOverParent?.SetActive(true);
        WinScreen?.SetActive(false);
        LoseScreen?.SetActive(false);
        DrawScreen?.SetActive(false);
        ProjectileManager.Instance?.ClearField();

        foreach (var o in GameOverRewardsSection) o?.SetActive(CanGainGold);
        foreach (var o in GameOverNoRewardsSection) o?.SetActive(!CanGainGold);

        var banner = result switch
        {
            GameResultStatus.Won => WinScreen,
            GameResultStatus.Lost => LoseScreen,
            _ => DrawScreen,
        };
        banner?.SetActive(true);

        ApplyRewards(result);
        LogResultAnalytics(result);
        FillResultTexts();
        MatchEnded.Invoke(result);

        yield return StartCoroutine(EndScreenAnimation(result, result == GameResultStatus.Won));

        AudioManager.Instance?[result == GameResultStatus.Lost ? Constants.DefeatSoundKey : Constants.VictorySoundKey]?.Play();

        if (CanGainGold)
        {
            yield return StartCoroutine(GameOverFadeInGain(FadeGroupOf(GameOverTrophiesWonLost), GameOverTrophiesWonLost, 0, TrophiesChange));
            yield return StartCoroutine(GameOverFadeInGain(FadeGroupOf(GameOverGoldGained), GameOverGoldGained, 0, GoldChange, GoldFlightIcon));
            yield return StartCoroutine(GameOverFadeInGain(FadeGroupOf(GameOverEmeraldsGained), GameOverEmeraldsGained, 0, EmeraldsChange, EmeraldFlightIcon));
        }

        // The opponent may have pressed rematch while the result was still animating: show the room as it is.
        ShowReadyTicks();
        ResultShown.Invoke(result);
    }

    /// <summary>Rewards go into the profile before any animation, so leaving during the animations keeps them.</summary>
    private void ApplyRewards(GameResultStatus result)
    {
        TrophiesChange = GoldChange = EmeraldsChange = 0;
        if (!CanGainGold) return;

        foreach (var g in FadeGroups()) g.Alpha = 0f;

        (TrophiesChange, GoldChange, EmeraldsChange) = result switch
        {
            GameResultStatus.Won => (GameData.WinTrophies, GameData.GameWinGold, GameData.GameWonEmeralds),
            GameResultStatus.Draw => (GameData.DrawTrophies, GameData.GameDrawGold, GameData.GameDrawEmeralds),
            _ => (GameData.LoseTrophies, GameData.GameLostGold, GameData.GameLostEmeralds),
        };

        // Give back exactly what the start booked (a loss at 1 trophy booked only 1), then apply the result.
        int refunded = Rounding.SaturatingAdd(GameData.Trophies, BookedTrophyLoss);
        GameData.Trophies = Math.Max(Rounding.SaturatingAdd(refunded, TrophiesChange), 0);
        BookedTrophyLoss = 0;

        GameData.AddGold(GoldChange);
        GameData.AddEmeralds(EmeraldsChange);
        GameData.GoldGainedInLevel = Rounding.SaturatingAdd(GameData.GoldGainedInLevel, GoldChange);
        GameData.EmeraldsGainedInLevel = Rounding.SaturatingAdd(GameData.EmeraldsGainedInLevel, EmeraldsChange);
        GameData.TrophiesGainedInLevel = Rounding.SaturatingAdd(GameData.TrophiesGainedInLevel, TrophiesChange);
        Wallet.UpdateGoldUI();
        Wallet.UpdateEmeraldUI();
    }

    private void LogResultAnalytics(GameResultStatus result)
    {
        if (GameHost.CurrentOrNull is not { } host || !host.Services.TryGet<IAnalytics>(out var analytics)) return;
        if (!CanGainGold && GameData.TutorialLevel == 1)
            analytics.LogEvent(FTUECompleteEvent, new Dictionary<string, object> { ["type"] = "BattleFTUE" });
        if (!CanGainGold && IsVsAI) return;

        string name = result switch
        {
            GameResultStatus.Won => GameWonEvent,
            GameResultStatus.Lost => GameLostEvent,
            _ => GameDrawEvent,
        };
        string opponent = IsVsAI ? Flow.EnemyAI?.AIInfo.Name ?? Flow.OpponentInfo?.Name ?? "" : Flow.OpponentInfo?.UID ?? "";
        analytics.LogEvent(name, new Dictionary<string, object>
        {
            ["playerId"] = ProfileSync.UID,
            ["opponentId"] = opponent,
            ["GoldChange"] = GoldChange,
            ["EmeraldsChange"] = EmeraldsChange,
            ["TrophiesChange"] = TrophiesChange,
        });
    }

    private void FillResultTexts()
    {
        var info = IsVsAI && Flow.EnemyAI is not null ? Flow.EnemyAI.AIInfo : Flow.OpponentInfo ?? new PlayerInfo();
        if (GameOverEnemyPlayerName is not null) GameOverEnemyPlayerName.Text = info.Name;
        if (GameOverEnemyPlayerTrophies is not null) GameOverEnemyPlayerTrophies.Text = info.Trophies.ToString(CultureInfo.InvariantCulture);
        if (GameOverAllyPlayerName is not null) GameOverAllyPlayerName.Text = GameData.TutorialLevel == 0 ? PVPGameManager.YouText : GameData.UserName;
        // The trophies the player came in with, not the profile minus the gain (which the booking would skew).
        int before = PreMatchTrophies ?? Math.Max(GameData.Trophies - TrophiesChange, 0);
        if (GameOverAllyPlayerTrophies is not null) GameOverAllyPlayerTrophies.Text = before.ToString(CultureInfo.InvariantCulture);
        if (GameOverTrophiesWonLost is not null) GameOverTrophiesWonLost.Text = FormatGain(0, true);
        if (GameOverGoldGained is not null) GameOverGoldGained.Text = FormatGain(0, true);
        if (GameOverEmeraldsGained is not null) GameOverEmeraldsGained.Text = FormatGain(0, true);
        if (Summary is not null && Stats is not null && GameData is not null) Summary.Fill(Stats.Tally, GameData.V2HeroDatas);
    }

    public IEnumerator EndScreenAnimation(GameResultStatus result, bool isWinner)
    {
        var background = GameOverParent?.GetComponent<Image>();
        var colour = background?.Color ?? Color.Black;
        if (background is not null) background.Color = colour.WithAlpha(0f);
        var centre = CentrePanel;
        centre?.SetActive(false);

        var units = UnitManager.Instance;
        if (Flow.RemainingTime > 0f)
        {
            if (result == GameResultStatus.Draw)
            {
                units?.KillUnits(true);
                units?.KillUnits(false);
            }
            else units?.KillUnits(result == GameResultStatus.Lost);
        }
        else
        {
            units?.KillUnits(true);
            units?.KillUnits(false);
            Flow.ShowTimeRemainingFeedback(TimesUpText, "");
            yield return Castles.DrainCastles();
        }

        Castles.AllyCastleDestruction?.SetActive(!isWinner);
        Castles.EnemyCastleDestruction?.SetActive(isWinner);
        yield return Castles.ShakeResultCamera(Castles.ShakeDuration);

        if (result != GameResultStatus.Draw)
        {
            var camera = Camera.Main;
            var target = isWinner ? WinGamePosition : LoseGamePosition;
            if (camera is not null)
            {
                float baseSize = camera.OrthographicSize;
                var basePosition = camera.Transform.LocalPosition;
                float f = 0f;
                // A pan of 0 s or less jumps straight to the end.
                while (PanDuration > 0f && f < 1f)
                {
                    f += Time.UnscaledDeltaTime / PanDuration;
                    float k = Math.Clamp(f, 0f, 1f);
                    camera.OrthographicSize = baseSize + EndGameSize * k;
                    camera.Transform.LocalPosition = basePosition + target * k;
                    yield return null;
                }
                camera.OrthographicSize = baseSize + EndGameSize;
                camera.Transform.LocalPosition = basePosition + target;
            }
            yield return Castles.ShakeResultCamera(CastleDestructionShakeDuration);
        }

        if (background is not null) background.Color = colour;
        centre?.SetActive(true);
    }

    /// <summary>One reward line: fade in, then count from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public IEnumerator GameOverFadeInGain(CanvasGroup? parent, Label? text, int start, int end) =>
        GameOverFadeInGain(parent, text, start, end, "");

    private IEnumerator GameOverFadeInGain(CanvasGroup? parent, Label? text, int start, int end, string flightIcon)
    {
        if (text is not null) text.Text = FormatGain(start, true);
        float f = 0f;
        if (parent is not null)
        {
            while (GameoverResourceFadeDuration > 0f && f <= 1f)
            {
                f += Time.DeltaTime / GameoverResourceFadeDuration;
                parent.Alpha = Math.Clamp(f, 0f, 1f);
                yield return null;
            }
            parent.Alpha = 1f;
        }

        if (text is not null && flightIcon.Length > 0) SpawnRewardFlights(text.Transform, flightIcon, end - start);
        AudioManager.Instance?[Constants.ResultScreenCoinLerpSoundKey]?.Play();
        f = 0f;
        // The count runs for a fixed time whatever the amount, so a huge reward costs no more than a small one.
        while (GameoverResourceLerpDuration > 0f && f <= 1f)
        {
            f += Time.DeltaTime / GameoverResourceLerpDuration;
            double v = start + (double)(end - start) * Math.Clamp(f, 0f, 1f);
            if (text is not null) text.Text = FormatGain((int)Math.Round(v, MidpointRounding.AwayFromZero), false);
            yield return null;
        }
        if (text is not null) text.Text = FormatGain(end, false);
        AudioManager.Instance?[Constants.ResultScreenCoinLerpEndSoundKey]?.Play();
    }

    /// <summary>"+5", "-2"; zero shows "0" before the count and "+0" after it.</summary>
    public static string FormatGain(int value, bool beforeCount) =>
        value.ToString(beforeCount ? "+0;-0;0" : "+0;-0", CultureInfo.InvariantCulture);

    /// <summary>A few icons per reward, never more than <see cref="MaxRewardFlights"/>.</summary>
    public static int RewardFlightCount(int amount)
    {
        if (amount <= 0) return 0;
        return Math.Min(MaxRewardFlights, 1 + amount / 50);
    }

    /// <summary>The reward flights alive right now (they remove themselves when they land).</summary>
    public int ActiveRewardFlights => RewardFlight.Active;

    private void SpawnRewardFlights(Transform from, string icon, int amount)
    {
        int n = RewardFlightCount(amount);
        var sprite = SpriteLookup?.Invoke(icon);
        var parent = GameOverParent?.Transform;
        if (n == 0 || sprite is null || parent is null) return;
        for (int i = 0; i < n; i++) RewardFlight.Launch(parent, from, sprite, i * 0.06f);
    }

    private GameObject? CentrePanel =>
        GameOverParent is not null && GameOverParent.Transform.ChildCount > 0 ? GameOverParent.Transform.GetChild(0).GameObject : null;

    private static CanvasGroup? FadeGroupOf(Label? label) => label?.GameObject.GetComponentInParent<CanvasGroup>();

    private IEnumerable<CanvasGroup> FadeGroups()
    {
        foreach (var l in new[] { GameOverTrophiesWonLost, GameOverGoldGained, GameOverEmeraldsGained })
            if (FadeGroupOf(l) is { } g) yield return g;
    }

    /// <summary>One tick per room player in room order, ready or not; returns how many are ready.</summary>
    internal int ShowReadyTicks()
    {
        var players = BattleRoom.Service is { InRoom: true } room ? room.Players : [];
        int ready = 0;
        for (int j = 0; j < ReadyTicks.Length; j++)
        {
            bool isReady = j < players.Count && players[j].CustomProperties.TryGet<bool>(BattleRoom.ReadyKey, out bool r) && r;
            if (isReady) ready++;
            if (ReadyTicks[j] is { } tick) tick.Sprite = isReady ? ReadyTick : NotReadyTick;
        }
        for (int j = ReadyTicks.Length; j < players.Count; j++)
            if (players[j].CustomProperties.TryGet<bool>(BattleRoom.ReadyKey, out bool r) && r) ready++;
        return ready;
    }

    /// <summary>The rematch action: ready again, with a full castle. Offline there is no room and nothing to do.</summary>
    public void SetReady()
    {
        PlayUISound();
        var room = BattleRoom.Service;
        if (room is null || !room.InRoom) return;
        room.SetLocalPlayerProperties(new Engine.Services.Rooms.PropertyTable { { BattleRoom.ReadyKey, true }, { "HP", GameData.CastleMaxHP } });
    }

    /// <summary>"Continue" on the result screen: back to the main menu, which flies the won rewards into its header.</summary>
    public void ContinueFromResult()
    {
        PlayUISound();
        BattleRoom.LeaveRoom();
        Time.TimeScale = 1f;
        Loading.LoadingScreenManager.LoadScene(Constants.MainMenuScene, null);
    }
}
