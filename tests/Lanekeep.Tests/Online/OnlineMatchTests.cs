/*
 * Runs complete games against a real room server and checks matchmaking, mirrored battles,
 * results, rematches and lost connections. A test sets up a Session, or its own server and Turns,
 * then alternates two moves: acting or reading inside one game through Game.On, and awaiting
 * Turns.Until, which steps the games until a condition holds. The games live in one process and
 * are reached through static members, so On selects the host first. What one game does reaches the
 * other while Until runs, which is why checks across games are waits and local ones are plain
 * asserts. InLobby comes before any matchmaking, and BattlesStarted after it.
 */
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
using Microsoft.Extensions.Logging;

namespace Lanekeep.Tests.Online;

/// <summary>Two whole games on one real server: matchmaking through the run's room manager into a battle on both.</summary>
public class OnlineMatchTests
{
    /// <summary>One game on a headless host, booted through the cold start with the real room client.</summary>
    private sealed class Game : IAsyncDisposable
    {
        /// <param name="onDemand">A server that starts when first needed: the game goes online only when asked, and its client starts it.</param>
        public Game(Uri server, string? uid, Action wake, Lanekeep.Server.OnDemandRoomServer? onDemand = null)
        {
            Host = new HeadlessHost();
            // Made current first because the setup below uses static members such as
            // ProfileSync.UID, which the tests otherwise reach through On.
            Host.MakeCurrent();
            Rooms = new SignalRRoomService(Host, new RoomClientOptions
            {
                ServerUrl = server, InstallSecret = InstallSecret.New(), WorkPosted = wake, BeforeConnect = onDemand is null ? null : onDemand.StartAsync,
            });
            Host.Services.Provide<IRoomService>(Rooms);
            // Goes with BeforeConnect above: the game does not connect during boot, and when it
            // does connect, the client first awaits the server's start.
            if (onDemand is not null) Host.Services.Provide(new OnlineSettings { ConnectAtStart = false });
            PlatformServices.ProvideOffline(Host);
            ((HeadlessDevice)Host.Services.Get<IDevice>()).SimulatedReachability = Reachability.ViaLocalArea;
            Host.Services.Provide(new ArtBook());
            var content = ContentLoader.LoadDefault();
            Host.Services.Provide(content);
            Data = content.DataManager;
            // Puts a silent one-second clip under each of these keys, so looking them up needs no
            // sound file.
            foreach (var key in new[] { Constants.MusicKey, Constants.SplashScreenSoundKey, Constants.VersusScreenSoundKey, Constants.SelectUIKey, Constants.NoResourcesKey })
                Host.Module<AudioModule>().Library.Add(AudioClip.Silent(key, 1f));
            // With a null uid this is skipped, and the game boots as a first launch: TutorialLevel
            // stays 0 and the user id has to come from the run itself.
            if (uid is not null)
            {
                // A returning player with the starter deck, past the tutorials.
                Data.FirstTimeLaunch();
                Data.TutorialLevel = 3;
                ProfileSync.UID = uid;
            }
            // Comes last because the cold start uses the services, content and profile set up
            // above.
            GameApp.Boot(Host, new GameLaunch(), new SoundBook());
        }

        public HeadlessHost Host { get; }
        public SignalRRoomService Rooms { get; }
        public DataManager Data { get; }

        /// <summary>
        /// Selects this game's host, then runs the delegate at once, without stepping anything. The
        /// host stays current afterwards, so do not nest one game's On inside another's and go on
        /// reading. Calls made for their effect return a dummy 0 because a result is required.
        /// </summary>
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

    /// <summary>
    /// The counterpart of Pump for whole games. It also wakes without network posts, because
    /// battles, loading screens and fallbacks run on timers that must advance when no message
    /// arrives.
    /// </summary>
    private sealed class Turns(params Game[] games)
    {
        private readonly SemaphoreSlim posted = new(0);
        private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        /// <summary>
        /// Can be replaced between waits: to fill it in after games that needed Wake for their
        /// construction, or to hold one game back by leaving it out.
        /// </summary>
        public Game[] Games { get; set; } = games;
        /// <summary>Hosts of bare room clients stepped alongside the games.</summary>
        public List<HeadlessHost> Others { get; } = new();
        /// <summary>Game seconds per real second, for waits on the games' own timers where no server traffic is at stake.</summary>
        public float Speed { get; set; } = 1f;
        public void Wake() => posted.Release();

        /// <summary>Steps every game in turn until the condition holds; waits on network posts, bounded.</summary>
        public async Task Until(Func<bool> condition, string what, double seconds = 30)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (true)
            {
                // The games run at the pace of real time, as on a player's machine: the server limits
                // messages per real second, and streams go out at the send rate of the game's own clock.
                float dt = (float)Math.Clamp(clock.Elapsed.TotalSeconds * Speed, 0.001, 0.05 * Speed);
                clock.Restart();
                foreach (var g in Games) g.Host.Step(dt);
                foreach (var h in Others) h.Step(dt);
                // Checked before the deadline, so a condition met in the last round still counts.
                // Games have been stepped by then, so at least one frame passes on each call.
                if (condition()) return;
                if (DateTime.UtcNow > deadline) throw new TimeoutException("Timed out waiting for: " + what);
                // The result is ignored: a post or 20 ms of quiet both lead to the next round.
                await posted.WaitAsync(TimeSpan.FromMilliseconds(20));
            }
        }
    }

    /// <summary>A real server on loopback and the games on it, stepped in turns; disposed games first, then the server.</summary>
    private sealed class Session : IAsyncDisposable
    {
        private Session(TestServer server, Turns turns, Game[] games)
        {
            Server = server;
            Turns = turns;
            Games = games;
        }

        public TestServer Server { get; }
        public Turns Turns { get; }
        public Game[] Games { get; }
        public Game A => Games[0];
        /// <summary>
        /// Needs a session of two; with a single player this index is out of range.
        /// </summary>
        public Game B => Games[1];

        /// <summary>One game per user id (null: a brand-new player without one).</summary>
        public static async Task<Session> StartAsync(params string?[] uids)
        {
            var server = await TestServer.StartAsync();
            // Created empty because the games need its Wake in their constructors; they are handed
            // over once built. Until must not run before that, or it would step nothing.
            var turns = new Turns();
            var games = new Game[uids.Length];
            for (int i = 0; i < uids.Length; i++) games[i] = new Game(server.Url, uids[i], turns.Wake);
            turns.Games = games;
            return new Session(server, turns, games);
        }

        public static Task<Session> TwoPlayers() => StartAsync("player-a", "player-b");

        public Task InLobby() => OnlineMatchTests.InLobby(Turns, Games);

        public async ValueTask DisposeAsync()
        {
            // The server goes last, so that clients close their connections while it still
            // answers.
            for (int i = Games.Length - 1; i >= 0; i--) await Games[i].DisposeAsync();
            await Server.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_brand_new_player_signs_in_once_it_has_an_identity_and_reaches_the_first_battle()
    {
        // The brackets matter: a bare null would be taken as the whole params array instead of one
        // player without an id.
        await using var session = await Session.StartAsync([null]);
        var (turns, fresh) = (session.Turns, session.A);

        // A first launch goes straight into a battle rather than the main menu, so the wait is for
        // a battle manager as well as a ready connection.
        await turns.Until(() => fresh.On(() => PhotonManager.IsPhotonReady && !LoadingScreenManager.IsLoading && PVPGameManager.Instance is not null),
            "signed in and in the first battle");
        Assert.False(string.IsNullOrEmpty(fresh.Rooms.UserId));
        Assert.DoesNotContain(fresh.Host.Log.Lines, l => l.Contains("cannot connect", StringComparison.Ordinal));
        Assert.Equal(0, fresh.Data.TutorialLevel);
    }

    [Fact]
    public async Task Two_games_meet_by_quick_match_load_the_battle_once_both_are_ready_and_see_each_others_heroes()
    {
        await using var session = await Session.TwoPlayers();
        var (turns, a, b) = (session.Turns, session.A, session.B);

        await InLobby(turns, a, b);
        a.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        // b holds back until it has seen the room; asking earlier would make it open a room of its
        // own, as the same-frame test shows.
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
        // Heroes are keyed by slot, so the single entry gives the slot to look for in a's mirror.
        int slot = b.On(() => Assert.Single(PVPGameManager.Instance!.GameSpawnHeroes).Key);
        await turns.Until(() => a.On(() => PVPGameManager.Instance!.Mirror.GameSpawnHeroes.ContainsKey(slot)), "b's hero mirrored on a");
    }
    
    [Fact]
    public async Task Two_quick_matches_asked_in_the_same_frame_meet_in_one_room_instead_of_each_playing_the_computer()
    {
        await using var session = await Session.TwoPlayers();
        var (turns, a, b) = (session.Turns, session.A, session.B);
        await InLobby(turns, a, b);

        // Neither has seen the other's room: both make one.
        a.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        b.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        await turns.Until(() => a.Rooms.InRoom && b.Rooms.InRoom, "both seated");
        // Guards the setup: had one simply joined the other, the test would not exercise the move
        // between rooms.
        Assert.NotEqual(a.Rooms.CurrentRoom!.Name, b.Rooms.CurrentRoom!.Name);

        // Well within the ten seconds before each would fall back to the computer.
        await BattlesStarted(turns, a, b);
        Assert.Equal(a.Rooms.CurrentRoom!.Name, b.Rooms.CurrentRoom!.Name);
        Assert.False(a.On(() => PVPGameManager.IsVsAI));
        Assert.False(b.On(() => PVPGameManager.IsVsAI));
        // One game leaves its room for the other's. The game that stayed must not have logged a
        // move, since two movers would just trade rooms and miss each other again.
        var moved = a.Host.Log.Lines.Any(l => l.Contains("moving there", StringComparison.Ordinal)) ? a : b;
        Assert.DoesNotContain((moved == a ? b : a).Host.Log.Lines, l => l.Contains("moving there", StringComparison.Ordinal));
    }

    /// <summary>Boots two games and brings both into one started battle by quick match; a is the master.</summary>
    private static async Task Meet(Turns turns, Game a, Game b)
    {
        await InLobby(turns, a, b);
        a.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        // Having b join a room that a created also fixes the actor numbers, 1 for a and 2 for b,
        // which the whole-match test relies on.
        await turns.Until(() => a.Rooms.InRoom && b.Rooms.RoomList.Count > 0, "a's room listed to b");
        b.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        await BattlesStarted(turns, a, b);
    }

    /// <summary>
    /// Asks for the loading screen to be gone as well as for a ready manager. In a rematch, wait
    /// for a new Instance first, so that the finished battle is not taken for the next one.
    /// </summary>
    private static Task BattlesStarted(Turns turns, Game a, Game b) =>
        turns.Until(() => a.On(() => PVPGameManager.Instance is { IsReady: true } && !LoadingScreenManager.IsLoading)
                          && b.On(() => PVPGameManager.Instance is { IsReady: true } && !LoadingScreenManager.IsLoading),
            "both battles started");

    /// <summary>The network numbers of the walking creeps this client holds.</summary>
    private static SortedSet<int> CreepNumbers()
    {
        // Reads the registry of the current host, so call it through On. Ally and enemy units go
        // into one set because the same creep is on opposite sides for the two players.
        var numbers = new SortedSet<int>();
        var registry = Lanekeep.Game.Units.UnitManager.Instance!;
        foreach (var side in new[] { registry.AllyCharacterList, registry.EnemyCharacterList })
        {
            var units = new List<Lanekeep.Game.Units.AttackingUnitCharacter>();
            side.CopyTo(units);
            // Units without a network view, or with a number of 0, are left out; they have no
            // number to compare between clients.
            foreach (var u in units)
                if (u != null && u.GameObject.GetComponent<Lanekeep.Game.Units.UnitNetworkView>() is { NetworkNumber: > 0 } view) numbers.Add(view.NetworkNumber);
        }
        return numbers;
    }

    /// <summary>
    /// Makes a new sprite on a new texture each time, so two pictures can be told apart when a
    /// tick's sprite is compared.
    /// </summary>
    private static Lanekeep.Engine.Rendering.Sprite TestPicture(string name) => new(name, new Lanekeep.Engine.Rendering.Texture(name, 4, 4), 0, 0, 4, 4);

    /// <summary>Drops the hero of one slot on another as a finished drag does.</summary>
    private static void Drop(int from, int to)
    {
        var gm = PVPGameManager.Instance!;
        var tile = gm.HeroPositions.GetChild(from).GameObject.GetComponent<MergeTester>()!;
        var target = gm.HeroPositions.GetChild(to).GameObject.GetComponent<MergeTester>()!;
        // Both levels are read before the target changes, because the last argument compares the
        // old ones. Two tiles of level 2 give a target of 4 and true; levels 1 and 2 give 3 and
        // false.
        int x = tile.Level, y = target.Level;
        target.Level = x + y;
        gm.DestroyTile(tile, target, x == y);
    }

    [Fact]
    public async Task A_whole_match_mirrors_merges_and_creeps_follows_the_masters_castles_ends_opposite_and_rematches_into_a_time_out()
    {
        await using var session = await Session.TwoPlayers();
        var (turns, a, b) = (session.Turns, session.A, session.B);
        await Meet(turns, a, b);
        // Lists players as actor number and flag. A missing "Ready" property reads as False, the
        // same as one that was reset.
        static string ReadyOf(Game g) => string.Join(";", g.Rooms.Players.Select(p => p.ActorNumber + ":" + (p.CustomProperties.TryGet<bool>("Ready", out bool r) && r ? "True" : "False")));
        // "Ready" goes back to false a second after the start, so a rematch asks for it again.
        await turns.Until(() => ReadyOf(a) == "1:False;2:False" && ReadyOf(b) == "1:False;2:False", "the ready handshake over on both", 5);

        // b places two of the same hero and merges one onto the other; a's mirror keeps the survivor only.
        var hero = b.On(() => b.Data.GetHeroAtPoint(0)!);
        Assert.True(b.On(() => PVPGameManager.Instance!.SpawnHeroMerge(hero)));
        Assert.True(b.On(() => PVPGameManager.Instance!.SpawnHeroMerge(hero)));
        // Sorted, so that slots[0] is the lower slot; it is the one that survives the merge below.
        var slots = b.On(() => PVPGameManager.Instance!.GameSpawnHeroes.Keys.Order().ToArray());
        Assert.Equal(2, slots.Length);
        // a must show both heroes before the merge; otherwise a single hero on a could mean a late
        // arrival rather than a mirrored merge.
        await turns.Until(() => a.On(() => slots.All(PVPGameManager.Instance!.Mirror.GameSpawnHeroes.ContainsKey)), "both of b's heroes mirrored");
        b.On(() => { Drop(slots[1], slots[0]); return 0; });
        // Compares the complete key list, so a leftover hero in the old slot fails as surely as a
        // missing survivor.
        await turns.Until(() => a.On(() => PVPGameManager.Instance!.Mirror.GameSpawnHeroes.Keys.SequenceEqual(new[] { slots[0] })), "b's merge mirrored on a");
        int kept = b.On(() => PVPGameManager.Instance!.GameSpawnHeroes[slots[0]].SpawnedCharacter!.TempLevel);
        Assert.Equal(kept, a.On(() => PVPGameManager.Instance!.Mirror.GameSpawnHeroes[slots[0]].Level));

        // A creep wave from each side: both clients hold the same numbers, b's from its own range.
        Assert.True(a.On(() => PVPGameManager.Instance!.SpawnHeroMerge(a.Data.GetHeroAtPoint(0)!)));
        int aSlot = a.On(() => PVPGameManager.Instance!.GameSpawnHeroes.Keys.Single());
        await turns.Until(() => b.On(() => PVPGameManager.Instance!.Mirror.GameSpawnHeroes.ContainsKey(aSlot)), "a's hero mirrored on b");
        a.On(() => { PVPGameManager.Instance!.SpawnPassiveCreep(aSlot, 0f); return 0; });
        b.On(() => { PVPGameManager.Instance!.SpawnPassiveCreep(slots[0], 0f); return 0; });
        // Numbers from 4000 up are b's and those below are a's. Asking for one of each keeps two
        // empty or one-sided sets from passing as equal.
        await turns.Until(() => a.On(CreepNumbers).Any(n => n >= 4000) && a.On(CreepNumbers).Any(n => n < 4000)
                                && a.On(CreepNumbers).SetEquals(b.On(CreepNumbers)), "the same creeps on both clients");

        // Castle damage: the master's counts and reaches b through "HP"/"RivalHP"; b's own hit changes nothing.
        float bOwn = b.On(() => PVPGameManager.Instance!.AllyCastleHP);
        b.On(() => { PVPGameManager.Instance!.ModifyCastleHP(100f, 0f, true); return 0; });
        Assert.Equal(bOwn, b.On(() => PVPGameManager.Instance!.AllyCastleHP));
        // The flag picks the castle from the caller's view: true hits the enemy's, false its own.
        // Unequal amounts, 100 and 40, help to show up castles that were swapped on the way.
        a.On(() => { PVPGameManager.Instance!.ModifyCastleHP(100f, 0f, true); PVPGameManager.Instance!.ModifyCastleHP(40f, 0f, false); return 0; });
        float aOwn = a.On(() => PVPGameManager.Instance!.AllyCastleHP), aRival = a.On(() => PVPGameManager.Instance!.EnemyCastleHP);
        // The sides cross over: the castle that a calls its enemy's is b's own, and the reverse.
        await turns.Until(() => b.On(() => PVPGameManager.Instance!.AllyCastleHP == aRival && PVPGameManager.Instance!.EnemyCastleHP == aOwn), "b follows the master's castles");

        // b's castle falls on the master: event 2 brings a win to a and a loss to b.
        a.On(() => { var gm = PVPGameManager.Instance!; gm.EnemyCastleHP = 10f; gm.ModifyCastleHP(50f, 0f, true); return 0; });
        await turns.Until(() => a.On(() => PVPGameManager.Instance!.IsResultScreenVisible) && b.On(() => PVPGameManager.Instance!.IsResultScreenVisible), "both result screens");
        Assert.Equal(GameResultStatus.Won, a.On(() => PVPGameManager.Instance!.Result.LastResult));
        Assert.Equal(GameResultStatus.Lost, b.On(() => PVPGameManager.Instance!.Result.LastResult));

        // Rematch: a's tick shows first on both, then b's; both battles load again.
        var firstA = a.On(() => PVPGameManager.Instance!);
        var firstB = b.On(() => PVPGameManager.Instance!);
        // No art is loaded here: tell the two pictures apart by giving each its own.
        foreach (var (g, gm) in new[] { (a, firstA), (b, firstB) })
            g.On(() => { gm.ReadyTick = TestPicture("ready"); gm.NotReadyTick = TestPicture("waiting"); return 0; });
        a.On(() => { firstA.SetReady(); return 0; });
        // Exactly one tick may have changed: none would mean that the press got lost, two that b
        // counts as ready without having pressed.
        await turns.Until(() => b.On(() => firstB.ReadyTicks.Count(t => t.Sprite == firstB.ReadyTick) == 1), "a's ready tick on b");
        await turns.Until(() => a.On(() => firstA.ReadyTicks.Count(t => t.Sprite == firstA.ReadyTick) == 1), "a's own ready tick");
        b.On(() => { firstB.SetReady(); return 0; });
        await turns.Until(() => a.On(() => PVPGameManager.Instance != firstA) && b.On(() => PVPGameManager.Instance != firstB), "both battles reloaded");
        await BattlesStarted(turns, a, b);
        Assert.False(a.On(() => PVPGameManager.Instance!.IsResultScreenVisible));

        // The rematch runs out of time on b first: no result from the master yet, so b decides from the last
        // castles the master published (its own is lower). Then the master's clock runs out and event 2 ends a.
        a.On(() => { var gm = PVPGameManager.Instance!; gm.CastleDrainPerSecond = 0f; gm.ModifyCastleHP(30f, 0f, true); return 0; });
        float published = a.On(() => PVPGameManager.Instance!.EnemyCastleHP);
        await turns.Until(() => b.On(() => PVPGameManager.Instance!.AllyCastleHP == published), "b holds the published castles");
        // The duration is set to 0 in b's data alone, so a's clock keeps running. The short grace
        // period bounds how long b waits for a result from the master.
        b.On(() => { PVPGameManager.Instance!.Flow.ResultGraceSeconds = 1f; b.Data.PVPGameDuration = 0f; return 0; });
        await turns.Until(() => b.On(() => PVPGameManager.Instance!.IsResultScreenVisible), "b's result after its own time-out");
        Assert.Equal(GameResultStatus.Lost, b.On(() => PVPGameManager.Instance!.Result.LastResult));
        // Shows that b reached its result by itself, before the master had ended the match.
        Assert.False(a.On(() => PVPGameManager.Instance!.IsResultScreenVisible));
        a.On(() => { a.Data.PVPGameDuration = 0f; return 0; });
        await turns.Until(() => a.On(() => PVPGameManager.Instance!.IsResultScreenVisible), "the master's result after the time-out");
        Assert.Equal(GameResultStatus.Won, a.On(() => PVPGameManager.Instance!.Result.LastResult));
        // Checked again after the master's result: b's own verdict has to agree with it and must
        // not be turned round.
        Assert.Equal(GameResultStatus.Lost, b.On(() => PVPGameManager.Instance!.Result.LastResult));
    }

    [Fact]
    public async Task A_rematch_waits_for_the_slower_client_rather_than_its_ready_left_from_the_rematch_press()
    {
        await using var session = await Session.TwoPlayers();
        var (turns, a, b) = (session.Turns, session.A, session.B);
        await Meet(turns, a, b);
        a.On(() => { var gm = PVPGameManager.Instance!; gm.EnemyCastleHP = 10f; gm.ModifyCastleHP(50f, 0f, true); return 0; });
        await turns.Until(() => a.On(() => PVPGameManager.Instance!.IsResultScreenVisible) && b.On(() => PVPGameManager.Instance!.IsResultScreenVisible), "both result screens");
        var firstA = a.On(() => PVPGameManager.Instance!);
        var firstB = b.On(() => PVPGameManager.Instance!);

        b.On(() => { firstB.SetReady(); return 0; });
        // Puts the trap in place: a now holds a true "Ready" from b that belongs to the rematch
        // press and says nothing about the new battle.
        await turns.Until(() => a.Rooms.Players.Any(p => !p.IsLocal && p.CustomProperties.TryGet<bool>("Ready", out bool r) && r), "b's rematch press seen by a");
        // a presses last and loads at once; b is held (not stepped) well past a's load and its one-second reset.
        a.On(() => { firstA.SetReady(); return 0; });
        double pressed = a.Host.Clocks.RealTime;
        // Without steps b neither loads its scene nor reports anything new, so all that a has from
        // it is the earlier flag.
        turns.Games = [a];
        await turns.Until(() => a.On(() => PVPGameManager.Instance != firstA) && a.Host.Clocks.RealTime - pressed > 4.0, "a's rematch scene up, b held");
        // Had a accepted the earlier flag, its loading screen would be gone after these four
        // seconds of its host time.
        Assert.True(a.On(() => LoadingScreenManager.IsLoading), "a must wait for b's new battle, not b's ready from the press");

        // b resumes where it stopped, with the same step as a; the time it was held is not made
        // up.
        turns.Games = [a, b];
        await turns.Until(() => b.On(() => PVPGameManager.Instance != firstB), "b's rematch scene up");
        await BattlesStarted(turns, a, b);
        Assert.False(a.On(() => PVPGameManager.Instance!.IsResultScreenVisible) || b.On(() => PVPGameManager.Instance!.IsResultScreenVisible));
    }

    /// <summary>
    /// Waits for both the connection and the loading screen, since either may finish first.
    /// </summary>
    private static Task InLobby(Turns turns, params Game[] games) =>
        turns.Until(() => games.All(g => g.On(() => PhotonManager.IsPhotonReady && !LoadingScreenManager.IsLoading)), "in the lobby on the main menu");

    [Fact]
    public async Task Quick_match_joins_only_rooms_strictly_within_5000_trophies_of_its_own()
    {
        await using var session = await Session.StartAsync("player-a");
        var (turns, a) = (session.Turns, session.A);
        await InLobby(turns, a);
        a.Data.Trophies = 6000;
        // With 6000 trophies the accepted values run from 1001 to 10999: 1000 and 11000 differ by
        // exactly 5000 and are refused, 1001 by 4999 and is taken. A room without the value, or
        // with it stored as text, is refused too.
        var cases = new (object? Advertised, bool Joins)[] { (1000, false), (1001, true), (6000, true), (10999, true), (11000, false), (null, false), ("6000", false) };
        foreach (var (advertised, joins) in cases)
        {
            // Built locally and handed straight to MatchMake, so the rule is tested without
            // opening rooms on the server.
            var room = new RoomInfo("r");
            if (advertised is not null) room.CustomProperties.Set(PhotonManager.TrophiesKey, advertised);
            Assert.True(joins == a.On(() => PhotonManager.Instance!.MatchMake(room)), $"trophies {advertised ?? "none"}");
        }
    }

    [Fact]
    public async Task Alone_in_a_quick_match_room_the_game_plays_the_computer_10_s_after_the_request_as_a_ranked_match()
    {
        await using var session = await Session.StartAsync("player-a");
        var (turns, a) = (session.Turns, session.A);
        await InLobby(turns, a);
        // Taken before the request, on the game's own clock, so that faster stepping does not
        // distort the measured delay.
        double asked = a.Host.Clocks.RealTime;
        a.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        await turns.Until(() => a.Rooms.InRoom, "a's room created");
        // Raised once the room exists, because what remains is a wait on the game's timer: ten
        // game seconds pass in about one real second.
        turns.Speed = 10f;
        await turns.Until(() => a.On(() => PVPGameManager.Instance is { IsReady: true } && !LoadingScreenManager.IsLoading), "the battle against the computer");
        // The lower bound catches a fallback that comes too soon; the five seconds on top leave
        // room for loading the battle and for steps of up to half a second.
        Assert.InRange(a.Host.Clocks.RealTime - asked, PhotonManager.StartOfflineGameDelay, PhotonManager.StartOfflineGameDelay + 5);
        Assert.True(a.On(() => PVPGameManager.IsVsAI));
        Assert.True(a.On(() => PVPGameManager.CanGainGold));
        Assert.False(a.Rooms.InRoom);
    }

    [Fact]
    public async Task A_quick_match_cancelled_while_connecting_never_makes_a_room()
    {
        await using var session = await Session.StartAsync("player-a");
        var (turns, a) = (session.Turns, session.A);
        // Catches the game between boot and sign-in, the stretch in which a request has to be kept
        // until the connection is ready.
        await turns.Until(() => a.On(() => PhotonManager.Instance is not null && !PhotonManager.IsPhotonReady), "the game booted, still connecting");
        // Both calls share one On, so no frame runs between them and the request is still pending
        // when it is cancelled.
        a.On(() => { PhotonManager.Instance!.QuickMatch(); PhotonManager.Instance!.CancelOperation(); return 0; });
        await InLobby(turns, a);
        double ready = a.Host.Clocks.RealTime;
        // A room that must not appear cannot be waited for, so a leftover request gets one second
        // of game time to show itself.
        await turns.Until(() => a.Host.Clocks.RealTime - ready > 1.0, "a second in the lobby");
        Assert.False(a.Rooms.InRoom);
        Assert.Equal(RoomClientState.InLobby, a.Rooms.State);
    }

    [Fact]
    public async Task A_friend_joins_a_hidden_room_by_its_code_and_the_match_is_not_ranked()
    {
        await using var session = await Session.TwoPlayers();
        var (turns, a, b) = (session.Turns, session.A, session.B);
        await InLobby(turns, a, b);
        // The code is returned at once, before the room exists, so the next wait is needed before
        // b may use it. The code is also the room's name, as the checks below rely on.
        string code = a.On(() => PhotonManager.Instance!.CreatePrivateMatch());
        await turns.Until(() => a.Rooms.InRoom, "a's hidden room");
        Assert.DoesNotContain(b.Rooms.RoomList, r => r.Name == code);
        b.On(() => { PhotonManager.Instance!.JoinPrivateMatch(code); return 0; });
        await BattlesStarted(turns, a, b);
        Assert.Equal(code, b.Rooms.CurrentRoom!.Name);
        // Gold stands for a ranked match here: neither side may earn it, although both play a
        // person and not the computer.
        Assert.False(a.On(() => PVPGameManager.CanGainGold) || b.On(() => PVPGameManager.CanGainGold));
        Assert.False(a.On(() => PVPGameManager.IsVsAI) || b.On(() => PVPGameManager.IsVsAI));
    }

    [Fact]
    public async Task Games_that_go_online_when_asked_reach_the_menu_with_the_server_asleep_and_a_quick_match_wakes_it_and_meets()
    {
        // Bind yields a Url without starting the server. Session is not used because it starts its
        // server right away. Disposal runs in reverse order of declaration, so both games close
        // before the server does.
        await using var server = Lanekeep.Server.OnDemandRoomServer.Bind(new Lanekeep.Server.RoomServerSettings { Port = 0, LobbyUpdateIntervalMilliseconds = 20 },
            logging: static b => b.ClearProviders());
        var turns = new Turns();
        await using var a = new Game(server.Url, "player-a", turns.Wake, server);
        await using var b = new Game(server.Url, "player-b", turns.Wake, server);
        turns.Games = [a, b];

        // The cold start waits for no lobby: both menus come up and nothing has connected.
        await turns.Until(() => a.On(() => Lanekeep.Game.Menus.MainMenuManager.Instance is not null && !LoadingScreenManager.IsLoading)
                                && b.On(() => Lanekeep.Game.Menus.MainMenuManager.Instance is not null && !LoadingScreenManager.IsLoading), "both menus");
        Assert.Equal(RoomClientState.Disconnected, a.Rooms.State);
        Assert.Equal(RoomClientState.Disconnected, b.Rooms.State);
        // Must hold before the quick match; otherwise the later check that the server is started
        // would not show that the request woke it.
        Assert.False(server.IsStarted);

        a.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        await turns.Until(() => a.Rooms.InRoom, "a connected and waiting in its room");
        Assert.True(server.IsStarted);
        // b has not connected yet and so has no room list to wait for; matchmaking itself must
        // bring the two together.
        b.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        await BattlesStarted(turns, a, b);
        Assert.Equal(a.Rooms.CurrentRoom!.Name, b.Rooms.CurrentRoom!.Name);
        Assert.False(a.On(() => PVPGameManager.IsVsAI));
        Assert.False(b.On(() => PVPGameManager.IsVsAI));
    }

    [Fact]
    public async Task A_quick_match_on_a_server_that_cannot_start_shows_the_disconnection_panel_with_the_cause_logged()
    {
        // The unusable key comes from the settings callback rather than the settings being bound,
        // so Bind succeeds and the failure appears when the quick match first starts the server.
        await using var server = Lanekeep.Server.OnDemandRoomServer.Bind(new Lanekeep.Server.RoomServerSettings { Port = 0 },
            () => new Lanekeep.Server.RoomServerSettings { TokenKey = "not base64!" }, static b => b.ClearProviders());
        var turns = new Turns();
        await using var a = new Game(server.Url, "player-a", turns.Wake, server);
        turns.Games = [a];
        await turns.Until(() => a.On(() => Lanekeep.Game.Menus.MainMenuManager.Instance is not null && !LoadingScreenManager.IsLoading), "the menu");

        a.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        await turns.Until(() => a.On(() => PhotonManager.Instance!.IsDisconnectShown), "the disconnection panel");
        // The player gets the general disconnection text, while the specific cause goes to the
        // host's log, checked next.
        Assert.Equal(a.Data.DisconnectedFromPhotonText, a.On(() => PhotonManager.Instance!.DisconnectText!.Text));
        Assert.Contains(a.Host.Log.Lines, l => l.Contains("the room server could not start", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Losing_the_server_shows_the_disconnection_panel_frozen_and_reload_leaves_it()
    {
        // Held without a using declaration because shutting it down halfway is the event under
        // test.
        var server = await TestServer.StartAsync();
        var turns = new Turns();
        await using var a = new Game(server.Url, "player-a", turns.Wake);
        turns.Games = [a];
        await InLobby(turns, a);
        await server.DisposeAsync();
        await turns.Until(() => a.On(() => PhotonManager.Instance!.IsDisconnectShown), "the disconnection panel");
        Assert.Equal(a.Data.DisconnectedFromPhotonText, a.On(() => PhotonManager.Instance!.DisconnectText!.Text));
        // A time scale of 0 freezes the battle's time while the host is still being stepped.
        Assert.Equal(0f, a.On(() => Lanekeep.Engine.Timing.Time.TimeScale));
        a.On(() => { PhotonManager.Instance!.ReloadGame(); return 0; });
        // Read straight after ReloadGame with no step between, so the panel must be gone at once.
        // The manager may have gone with it, and a missing one counts as not shown.
        Assert.False(a.On(() => PhotonManager.Instance?.IsDisconnectShown ?? false));
        Assert.Equal(1f, a.On(() => Lanekeep.Engine.Timing.Time.TimeScale));
        Assert.True(a.On(() => LoadingScreenManager.IsLoading));
    }

    [Fact]
    public async Task A_peer_that_never_gets_ready_ends_in_this_match_is_no_longer_available()
    {
        await using var session = await Session.StartAsync("player-a");
        var (turns, a) = (session.Turns, session.A);
        // Needed to construct the player but never awaited: its host is stepped through Others
        // instead. Its wakes therefore do not reach Turns, which picks up its work within the 20
        // ms wait.
        var pump = new Pump();
        await using var silent = new TestPlayer(pump, session.Server.Url, "silent");
        turns.Others.Add(silent.Host);
        Assert.True(silent.Rooms.Connect());
        await InLobby(turns, a);
        await turns.Until(() => silent.Rooms.State == RoomClientState.ConnectedToMaster, "the silent peer connected");
        a.On(() => { PhotonManager.Instance!.QuickMatch(); return 0; });
        await turns.Until(() => a.Rooms.InRoom, "a's room");
        // Joins by name without entering the lobby, so no listing has to arrive first.
        Assert.True(silent.Rooms.JoinRoom(a.Rooms.CurrentRoom!.Name));
        await turns.Until(() => a.Rooms.Players.Count == 2 && silent.Rooms.InRoom, "the silent peer joined");
        // It starts the match as a joiner does, and then never reports ready.
        Assert.True(silent.Rooms.RaiseEvent(Constants.PVPStartGameEvent, null, EventReceivers.All, reliable: true));
        await turns.Until(() => a.On(() => LoadingScreenManager.IsLoading), "a loading the battle");
        // Speeds up the wait for the missing ready report, once the messages that matter have been
        // exchanged.
        turns.Speed = 10f;
        await turns.Until(() => a.On(() => PhotonManager.Instance!.IsDisconnectShown), "the match given up");
        // The text differs from the one for a lost connection, which tells this ending from a
        // server failure; a must have left the room as well.
        Assert.Equal("This match is no longer available", a.On(() => PhotonManager.Instance!.DisconnectText!.Text));
        Assert.False(a.Rooms.InRoom);
    }
}
