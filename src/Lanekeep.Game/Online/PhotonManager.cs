using System.Collections;
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Menus;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Online;

/// <summary>
/// The game's one connection to the room service for the whole run: connecting, quick matches by trophies, private
/// rooms by code, the fall-back to a ranked battle against the computer, the start of an online battle and the
/// disconnection panel. A second copy destroys itself.
/// </summary>
public sealed partial class PhotonManager : Behaviour, IRoomCallbacks, IConnectionErrors
{
    public const float TimeOutDelay = 10f;
    public const float StartOfflineGameDelay = 10f;
    public const int MMRDifference = 5000;
    public const string TrophiesKey = "Trophies";
    public const string TimedOutText = "Timed out. Please try again";
    public const string FailedToQueueText = "Failed to queue! Please try again in some time";
    public const string FailedToCreateText = "Failed to create room";
    public const string FailedToJoinText = "Failed to join friends room";
    public const string FailedToCreateMessage = "Failed to create";

    /// <summary>Quick-match joins that may fail in a row before this client makes a room of its own.</summary>
    public const int MaxQuickJoinFailures = 3;

    /// <summary>Real seconds the battle start waits for every player's "Ready" before the match is given up.</summary>
    public const float ReadyTimeout = 15f;

    private static readonly HostScoped<PhotonManager?> instance = new(null);

    public static PhotonManager? Instance => instance.Value is { } m && m != null ? m : null;

    // ---- Fields ----

    public List<RoomInfo> AvailableRooms = new();
    public DataManager GameData = null!;
    public GameObject? DisconnectError;
    public Label? DisconnectText;
    public RoomOptions DefaultRoomOptions = new();
    public IPhotonError? ErrorCallback;
    public bool IsVsFriend;
    public Coroutine? StartGameRoutine;
    public float ActionStartTime;

    /// <summary>The profile's start-up runs when the manager first runs (off in tests that boot it themselves).</summary>
    public bool InitializeProfileOnStart = true;

    private IRoomService rooms = null!;
    private Coroutine? connectivity;
    private Coroutine? readyWatch;
    private int quickJoinFailures;
    private bool readyGivenUp, handshakeMet;
    private bool registered;

    /// <summary>Connected and ready, and in the lobby.</summary>
    public static bool IsPhotonReady => Instance is { } m && m.rooms.IsConnectedAndReady && m.rooms.InLobby;

    public bool HasTimedOut => Time.RealTime - ActionStartTime > TimeOutDelay;

    public IRoomService Rooms => rooms;

    /// <summary>Makes the manager for this run on an object that survives scene loads, unless one exists.</summary>
    public static PhotonManager Ensure(GameHost host, DataManager data)
    {
        if (Instance is { } live) return live;
        var go = new GameObject(nameof(PhotonManager));
        var m = go.AddComponent<PhotonManager>();
        m.GameData = data;
        return m;
    }

    // ---- Lifecycle ----

    protected override void Awake()
    {
        AvailableRooms = new List<RoomInfo>();
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        rooms = GameHost.Current.Services.Get<IRoomService>();
        rooms.AddCallbacks(this);
        registered = true;
        GameHost.Current.Scenes.DontDestroyOnLoad(GameObject);
        instance.Value = this;
        GameHost.Current.Services.Provide<IConnectionErrors>(this);
    }

    protected override void Start()
    {
        if (!registered) return;
        DisconnectError?.SetActive(false);
        // Idempotent: whichever of the run's start-up objects runs first starts the profile, once.
        if (InitializeProfileOnStart) Loading.SessionStartup.EnsureProfileStarted(GameData);
        if (GameHost.Current.Services.TryGet<Lanekeep.Engine.Services.Analytics.IAnalytics>(out var analytics) && analytics is AnalyticsWrapper wrapper)
            StartCoroutine(InitialiseAnalyticsOnceIdentified(wrapper));
        // A build without a room server plays offline: there is nothing to connect to and nothing to report.
        if (rooms is OfflineRoomService) return;
        bool online = !GameHost.Current.Services.TryGet<IDevice>(out var device) || device.Reachability != Reachability.NotReachable;
        if (!online) ShowDisconnect(GameData.NoInternetAccessText);
        // Otherwise the first request for a room connects (CheckConnectivity).
        else if (OnlineSettings.Of(GameHost.Current).ConnectAtStart) StartCoroutine(ConnectOnceIdentified());
    }

    private static IEnumerator InitialiseAnalyticsOnceIdentified(AnalyticsWrapper wrapper)
    {
        if (ProfileSync.UID.Length == 0) yield return new WaitUntil(static () => ProfileSync.UID.Length > 0);
        wrapper.initialise(ProfileSync.UID);
    }

    // A first launch gets its identity from the loading screen's start-up a moment later; signing in without one fails.
    private IEnumerator ConnectOnceIdentified()
    {
        if (ProfileSync.UID.Length == 0) yield return new WaitUntil(static () => ProfileSync.UID.Length > 0);
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (!registered) return;
        rooms.RemoveCallbacks(this);
        GameHost.Current.Services.Withdraw<IConnectionErrors>(this);
        if (ReferenceEquals(instance.Value, this)) instance.Value = null;
    }

    public void SetPhotonErrorCallback(IPhotonError? errorCallback) => ErrorCallback = errorCallback;

    // ---- Connection ----

    public void Initialize()
    {
        Time.TimeScale = 1f;
        if (rooms.IsConnected)
        {
            if (!rooms.InLobby && !rooms.InRoom && rooms.State == RoomClientState.ConnectedToMaster) rooms.JoinLobby();
            return;
        }
        // A first launch with no device id has no identity yet, and the server refuses an empty one.
        if (ProfileSync.UID.Length == 0) Loading.PlayerIdentity.Regenerate("none stored", expected: Loading.SessionStartup.WasFirstLaunch);
        rooms.UserId = ProfileSync.UID;
        rooms.NickName = GameData.UserName;
        if (!rooms.Connect()) ShowDisconnect(GameData.FailedConnectUsingSettingsText);
        DefaultRoomOptions = new RoomOptions
        {
            MaxPlayers = 2,
            PlayerTtlMilliseconds = 0,
            IsVisible = true,
            IsOpen = true,
            CleanupOnLeave = false,
            LobbyProperties = new List<string> { TrophiesKey },
        };
    }

    public void TryReconnect()
    {
        if (rooms.State == RoomClientState.Disconnected) rooms.Connect();
    }

    public Coroutine? CheckConnectivity(Action action)
    {
        StopCoroutine(connectivity);
        connectivity = StartCoroutine(CheckConnetivity(action));
        return connectivity;
    }

    public IEnumerator CheckConnetivity(Action action)
    {
        ActionStartTime = Time.RealTime;
        if (IsPhotonReady)
        {
            connectivity = null;
            action();
            yield break;
        }
        Initialize();
        while (true)
        {
            yield return null;
            if (IsPhotonReady)
            {
                connectivity = null;
                action();
                yield break;
            }
            if (HasTimedOut)
            {
                connectivity = null;
                ErrorCallback?.OnError(TimedOutText);
                yield break;
            }
        }
    }

    // ---- Requests ----

    /// <summary>True when the room's advertised trophies lie strictly within the window around ours.</summary>
    public bool MatchMake(RoomInfo room)
    {
        if (!room.CustomProperties.TryGet<int>(TrophiesKey, out int t)) return false;
        long own = GameData.Trophies;
        return own - MMRDifference < t && t < own + MMRDifference;
    }

    public void QuickMatch()
    {
        CheckConnectivity(() =>
        {
            try
            {
                PVPGameManager.CanGainGold = true;
                SetPlayerDetails();
                IsVsFriend = false;
                if (quickJoinFailures < MaxQuickJoinFailures)
                    foreach (var room in AvailableRooms)
                        if (room.IsOpen && room.PlayerCount < room.MaxPlayers && MatchMake(room))
                        {
                            JoinRoom(room.Name);
                            return;
                        }
                quickJoinFailures = 0;
                CreateRoom(null, OptionsWithRoomProperties(visible: true), null);
            }
            catch (Exception e)
            {
                if (GameHost.Current.RethrowErrors) throw;
                Log.Write("Failed " + e.Message);
                ErrorCallback?.OnError(FailedToQueueText);
            }
        });
    }

    /// <summary>Asks for a hidden room and returns its code at once; the room exists only later.</summary>
    public string CreatePrivateMatch()
    {
        PVPGameManager.CanGainGold = false;
        IsVsFriend = true;
        SetPlayerDetails();
        string code = ExtentionMethods.GetRandomString(CharacterLimiter.RoomCodeLength);
        CreateRoom(code, OptionsWithRoomProperties(visible: false), null);
        return code;
    }

    public void JoinPrivateMatch(string matchID)
    {
        PVPGameManager.CanGainGold = false;
        IsVsFriend = true;
        SetPlayerDetails();
        JoinRoom(matchID);
    }

    public void CreateRoom(string? roomName, RoomOptions options, string? lobby)
    {
        _ = lobby; // one lobby only
        CheckConnectivity(() =>
        {
            if (rooms.CreateRoom(roomName, options)) return;
            ((IRoomCallbacks)this).OnCreateRoomFailed(0, FailedToCreateMessage);
            TryReconnect();
        });
    }

    public void JoinRoom(string roomName) => CheckConnectivity(() =>
    {
        if (!rooms.JoinRoom(roomName)) ((IRoomCallbacks)this).OnJoinRoomFailed(0, "Failed to join");
    });

    private RoomOptions OptionsWithRoomProperties(bool visible)
    {
        var o = new RoomOptions
        {
            MaxPlayers = DefaultRoomOptions.MaxPlayers,
            PlayerTtlMilliseconds = 0,
            IsOpen = true,
            IsVisible = visible,
            CleanupOnLeave = false,
            LobbyProperties = new List<string> { TrophiesKey },
        };
        o.CustomProperties.Set(TrophiesKey, GameData.Trophies);
        o.CustomProperties.Set(BattleRoom.SeedKey, GameRandom.Range(0, int.MaxValue));
        o.CustomProperties.Set(BattleRoom.TimeKey, GameData.PVPGameDuration);
        return o;
    }

    /// <summary>The battle profile the opponent reads, in one update, before a room is created or joined.</summary>
    public void SetPlayerDetails()
    {
        var p = new PropertyTable
        {
            { "ArcherLevel", GameData.ArcherLevel },
            { "CurrentLevel", GameData.CurrentLevel },
            { TrophiesKey, GameData.Trophies },
            { "CastleLevel", GameData.CastleLevel },
            { PVPGameManager.HPProperty, GameData.CastleMaxHP },
            { BattleRoom.ReadyKey, false },
        };
        for (int i = 0; i < Constants.PVPMaxTowers; i++) p.Set("Tower" + i.ToString(CultureInfo.InvariantCulture), Describe(GameData.GetTowerAtPoint(i), GameData.TowerList));
        for (int i = 0; i < Constants.PVPMaxHeroes; i++) p.Set("Hero" + i.ToString(CultureInfo.InvariantCulture), Describe(GameData.GetHeroAtPoint(i), GameData.HeroList));
        rooms.SetLocalPlayerProperties(p);
    }

    private string Describe(HeroData? hero, IReadOnlyList<HeroData> list)
    {
        if (hero is null) return "-1,0,0";
        var progress = GameData.Progress(hero);
        int index = -1;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], hero)) { index = i; break; }
        return string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", index, progress.PromotionLevel, Math.Max(progress.HeroLevel, 0));
    }

    public void CancelOperation()
    {
        StopCoroutine(connectivity);
        connectivity = null;
        if (StartGameRoutine is not null)
        {
            if (rooms.InRoom) rooms.LeaveRoom();
            StopCoroutine(StartGameRoutine);
            StartGameRoutine = null;
            return;
        }
        switch (rooms.State)
        {
            case RoomClientState.JoiningRoom:
            case RoomClientState.Joined:
                rooms.LeaveRoom();
                break;
            case RoomClientState.Disconnected:
                Initialize();
                break;
        }
    }
}
