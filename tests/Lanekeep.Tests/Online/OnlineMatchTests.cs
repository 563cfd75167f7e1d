using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Services;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;
using Lanekeep.Game.Loading;
using Lanekeep.Game.Online;
using Lanekeep.Net;

namespace Lanekeep.Tests.Online;

/// <summary>Two whole games on one real server: matchmaking through the run's room manager into a battle on both.</summary>
public class OnlineMatchTests
{
    /// <summary>One game on a headless host, booted through the cold start with the real room client.</summary>
    private sealed class Game : IAsyncDisposable
    {
        public Game(Uri server, string? uid, Action wake)
        {
            Host = new HeadlessHost();
            Host.MakeCurrent();
            Rooms = new SignalRRoomService(Host, new RoomClientOptions { ServerUrl = server, InstallSecret = InstallSecret.New(), WorkPosted = wake });
            Host.Services.Provide<IRoomService>(Rooms);
            PlatformServices.ProvideOffline(Host);
            ((HeadlessDevice)Host.Services.Get<IDevice>()).SimulatedReachability = Reachability.ViaLocalArea;
            Host.Services.Provide(new ArtBook());
            var content = ContentLoader.LoadDefault();
            Host.Services.Provide(content);
            Data = content.DataManager;
            foreach (var key in new[] { Constants.MusicKey, Constants.SplashScreenSoundKey, Constants.VersusScreenSoundKey, Constants.SelectUIKey, Constants.NoResourcesKey })
                Host.Module<AudioModule>().Library.Add(AudioClip.Silent(key, 1f));
            if (uid is not null)
            {
                // A returning player with the starter deck, past the tutorials.
                Data.FirstTimeLaunch();
                Data.TutorialLevel = 3;
                ProfileSync.UID = uid;
            }
            GameApp.Boot(Host, new GameLaunch(), new SoundBook());
        }

        public HeadlessHost Host { get; }
        public SignalRRoomService Rooms { get; }
        public DataManager Data { get; }

        public T On<T>(Func<T> read)
        {
            Host.MakeCurrent();
            return read();
        }

        public async ValueTask DisposeAsync()
        {
            await Rooms.DisposeAsync();
            Host.Dispose();
        }
    }

    private sealed class Turns(params Game[] games)
    {
        private readonly SemaphoreSlim posted = new(0);
        public Game[] Games { get; set; } = games;
        public void Wake() => posted.Release();

        /// <summary>Steps every game in turn until the condition holds; waits on network posts, bounded.</summary>
        public async Task Until(Func<bool> condition, string what, double seconds = 30)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (true)
            {
                for (int i = 0; i < 4; i++)
                    foreach (var g in Games) g.Host.Step(0.05f);
                if (condition()) return;
                if (DateTime.UtcNow > deadline) throw new TimeoutException("Timed out waiting for: " + what);
                await posted.WaitAsync(TimeSpan.FromMilliseconds(50));
            }
        }
    }

    [Fact]
    public async Task A_brand_new_player_signs_in_once_it_has_an_identity_and_reaches_the_first_battle()
    {
        await using var server = await TestServer.StartAsync();
        var turns = new Turns();
        await using var fresh = new Game(server.Url, uid: null, turns.Wake);
        turns.Games = [fresh];

        await turns.Until(() => fresh.On(() => PhotonManager.IsPhotonReady && !LoadingScreenManager.IsLoading && PVPGameManager.Instance is not null),
            "signed in and in the first battle");
        Assert.False(string.IsNullOrEmpty(fresh.Rooms.UserId));
        Assert.DoesNotContain(fresh.Host.Log.Lines, l => l.Contains("cannot connect", StringComparison.Ordinal));
        Assert.Equal(0, fresh.Data.TutorialLevel);
    }

    [Fact]
    public async Task Two_games_meet_by_quick_match_load_the_battle_once_both_are_ready_and_see_each_others_heroes()
    {
        await using var server = await TestServer.StartAsync();
        var turns = new Turns();
        await using var a = new Game(server.Url, "player-a", turns.Wake);
        await using var b = new Game(server.Url, "player-b", turns.Wake);
        turns.Games = [a, b];

        await turns.Until(() => a.On(() => PhotonManager.IsPhotonReady && !LoadingScreenManager.IsLoading) && b.On(() => PhotonManager.IsPhotonReady && !LoadingScreenManager.IsLoading),
            "both in the lobby on the main menu");
        a.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        await turns.Until(() => a.Rooms.InRoom && b.Rooms.RoomList.Count > 0, "a's room listed to b");
        b.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });

        await turns.Until(() => a.On(() => PVPGameManager.Instance is { IsReady: true }) && b.On(() => PVPGameManager.Instance is { IsReady: true }),
            "both battles started");
        Assert.Equal(a.Rooms.CurrentRoom!.Name, b.Rooms.CurrentRoom!.Name);
        Assert.True(a.Rooms.IsMasterClient);
        Assert.False(a.On(() => PVPGameManager.IsVsAI));
        Assert.False(b.On(() => PVPGameManager.IsVsAI));
        Assert.True(a.On(() => PVPGameManager.CanGainGold));

        // b places its first deck hero; a's mirror shows it on the same slot.
        Assert.True(b.On(() => PVPGameManager.Instance!.SpawnHeroMerge(b.Data.GetHeroAtPoint(0)!)));
        int slot = b.On(() => Assert.Single(PVPGameManager.Instance!.GameSpawnHeroes).Key);
        await turns.Until(() => a.On(() => PVPGameManager.Instance!.Mirror.GameSpawnHeroes.ContainsKey(slot)), "b's hero mirrored on a");
    }
}
