using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Loading;

/// <summary>
/// The run's start-up. The loading scene makes it and it lives for the whole run (a second copy removes itself).
/// When it first runs it starts the profile once: a missing identity of a returning player is made again, then the
/// profile's initialisation (first-launch defaults and the remote record, or the upload of the local profile).
/// </summary>
public sealed class SessionStartup : Behaviour
{
    private static readonly HostScoped<SessionStartup?> instance = new(null);
    private static readonly HostScoped<bool> profileStarted = new(false);
    private static readonly HostScoped<bool> wasFirstLaunch = new(false);

    public DataManager GameData = null!;

    public static SessionStartup? Instance
    {
        get => instance.Value is { } i && i != null ? i : null;
        private set => instance.Value = value;
    }

    /// <summary>True when this run's profile start-up found a first launch.</summary>
    public static bool WasFirstLaunch
    {
        get => wasFirstLaunch.Value;
        private set => wasFirstLaunch.Value = value;
    }

    /// <summary>
    /// The room service can take requests. With no room service configured (the offline one) there is nothing to
    /// wait for: this build plays offline; nor with one that connects when a room is first asked for.
    /// </summary>
    public static bool IsRoomServiceReady
    {
        get
        {
            if (GameHost.CurrentOrNull is not { } host || !host.Services.TryGet<IRoomService>(out var rooms) || rooms is OfflineRoomService
                || !Online.OnlineSettings.Of(host).ConnectAtStart)
                return true;
            return Online.PhotonManager.Instance is not null ? Online.PhotonManager.IsPhotonReady : rooms.IsConnectedAndReady && rooms.InLobby;
        }
    }

    protected override void Awake()
    {
        if (Instance is { } existing && existing != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        GameHost.Current.Scenes.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this)) Instance = null;
    }

    protected override void Start() => EnsureProfileStarted(GameData);

    /// <summary>Runs the profile's start-up the first time it is asked for in this run; later calls do nothing.</summary>
    public static void EnsureProfileStarted(DataManager profile)
    {
        if (profileStarted.Value || profile is null) return;
        profileStarted.Value = true;
        if (!profile.IsFirstTime && !PlayerIdentity.IsKnown) PlayerIdentity.Regenerate("a returning player");
        WasFirstLaunch = profile.Initialize();
        Log.Write(WasFirstLaunch ? "Profile started: first launch." : "Profile started.");
    }
}
