/*
 * Finds out whether a room server loses or reorders messages under load, by counting every kind of
 * message at both ends. Run starts the server process, hands its address to RunAgainst, and kills
 * the process however that ends. RunAgainst takes the clients through connecting, creating and
 * joining in that order, sends for the given time, then pumps until the receive counters reach
 * what the send counters imply. Clients 2r and 2r+1 share room r, and the set-up, the totals and
 * StreamsArrived all rely on that pairing. Arrivals are handled while the hosts are stepped, so
 * every wait in the run has to keep stepping them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Net;
using Lanekeep.Net.Protocol;

namespace Lanekeep.Bench;

/// <summary>
/// `rooms-load [seconds] [rooms]`: the room server in a process of its own on 127.0.0.1, and 2 × rooms game clients
/// (real <see cref="SignalRRoomService"/>s on headless hosts) in this one, playing scripted battle-like traffic for a
/// bounded time: every 0.1 s each client raises an event to all, makes a remote call (to all or to the other by turns)
/// and streams the state of its 5 objects; every second it updates a player property. Then it stops, waits (bounded)
/// for what is in flight, and reports anything lost, the relay latency (send to the receiving game's callback, main
/// thread dispatch included) and the server's memory. Loopback only; the server process is ended by its id.
/// </summary>
public static class RoomLoad
{
    private const int ObjectsPerClient = 5;
    private const float Tick = 0.1f;

    private sealed class Client : IRoomCallbacks
    {
        public required int Index;
        public required HeadlessHost Host;
        public required SignalRRoomService Rooms;
        public int Seq;
        public long EventsSent, CallsToAll, CallsToOthers, PropsSent;
        public long EventsReceived, CallsReceived, PropsReceived;
        public readonly List<(int Sender, int Seq)> Order = new();
        public readonly List<LoadObject> Objects = new();
        public bool OrderBroken;
        public readonly Dictionary<int, int> LastSeqFrom = new();

        /// <summary>
        /// The payload is sender index, sequence number and the two halves of the send time.
        /// Anything of another shape is ignored and not counted.
        /// </summary>
        public void OnEvent(RoomEvent e)
        {
            if (e.Code != 3 || e.Content is not int[] c || c.Length != 4) return;
            EventsReceived++;
            Latency.Record(c[2], c[3]);
            // A sender's first event is accepted whatever its number; after that each must be one
            // higher. After 5, a 6 is fine, while a 7 or a second 5 sets the flag, which stays set
            // for the run.
            if (LastSeqFrom.TryGetValue(c[0], out var last) && c[1] != last + 1) OrderBroken = true;
            LastSeqFrom[c[0]] = c[1];
        }

        public void OnPlayerPropertiesUpdate(RoomPlayer player, PropertyTable changed)
        {
            if (changed.ContainsKey("HP")) PropsReceived++;
        }
    }

    /// <summary>
    /// One client's copy of a networked object. Both clients of a room hold a copy under the same
    /// number; the totals take Written from the owner's copy and Read from the other one.
    /// </summary>
    private sealed class LoadObject(int number, Client owner) : INetworkedObject
    {
        public int NetworkNumber { get; } = number;
        public long Written, Read, Calls;
        public bool Broken;
        private int lastRead;

        public void OnRemoteCall(string method, object?[] args, RemoteCallInfo info)
        {
            if (method != "Hit" || args.Length != 3) return;
            Calls++;
            owner.CallsReceived++;
            // The arguments are sequence number, high half and low half. The casts unbox, so the
            // sender must pass real ints; a long here would throw.
            Latency.Record((int)args[1]!, (int)args[2]!);
        }

        /// <summary>
        /// OnReadState must read the same types in the same order: int, vector, bool. The frame
        /// number goes first because the reader checks it; the third frame writes 3, (0.75, -1.5)
        /// and false.
        /// </summary>
        public void OnWriteState(StateStream stream)
        {
            Written++;
            stream.Write((int)Written);
            stream.Write(new System.Numerics.Vector2(Written * 0.25f, -1.5f));
            stream.Write(Written % 2 == 0);
        }

        public void OnReadState(StateStream stream, RemoteCallInfo info)
        {
            int n = stream.ReadInt();
            stream.ReadVector2();
            stream.ReadBool();
            // Zero means nothing has been read yet. It cannot be mistaken for a frame number,
            // because Written is raised before it is sent and so starts at 1.
            if (lastRead != 0 && n != lastRead + 1) Broken = true;
            lastRead = n;
            Read++;
        }
    }

    private static class Latency
    {
        /// <summary>
        /// Shared by all clients and kept without a lock, so Record must not run on two threads at
        /// once. It has room for 1,048,576 samples before it must grow.
        /// </summary>
        public static readonly List<double> Millis = new(1 << 20);

        /// <summary>
        /// Cuts a 64-bit timestamp into two ints so that it fits an int array. The low half may
        /// come out negative: 0x1FFFFFFFF gives hi 1 and lo -1.
        /// </summary>
        public static void Split(long stamp, out int hi, out int lo)
        {
            hi = (int)(stamp >> 32);
            lo = (int)(stamp & 0xFFFFFFFF);
        }

        public static void Record(int hi, int lo)
        {
            // The uint cast keeps a negative low half from being sign-extended over the high half.
            // With hi 1 and lo -1 it restores 0x1FFFFFFFF; without it the result would be -1.
            long stamp = ((long)hi << 32) | (uint)lo;
            // Sender and receiver live in this process, so both stamps come from the same clock
            // and can be subtracted.
            Millis.Add(Stopwatch.GetElapsedTime(stamp).TotalMilliseconds);
        }
    }

    public static int Run(double seconds, int roomCount)
    {
        var inv = CultureInfo.InvariantCulture;
        using var server = StartServer(out var url);
        try
        {
            return RunAgainst(url, seconds, roomCount, inv);
        }
        finally
        {
            try { server.Kill(); server.WaitForExit(5000); }
            catch (InvalidOperationException) { /* already gone */ }
        }
    }

    private static int RunAgainst(Uri url, double seconds, int roomCount, CultureInfo inv)
    {
        // Released when a client posts work, so the loops below wake on arrival instead of
        // spinning. Surplus releases only make later waits return at once.
        var posted = new SemaphoreSlim(0);
        var clients = new List<Client>();
        for (int i = 0; i < roomCount * 2; i++)
        {
            var host = new HeadlessHost(Tick) { RethrowErrors = true };
            var rooms = new SignalRRoomService(host, new RoomClientOptions { ServerUrl = url, InstallSecret = InstallSecret.New(), WorkPosted = () => posted.Release() });
            rooms.UserId = "load" + i.ToString("000", inv);
            rooms.NickName = rooms.UserId;
            var c = new Client { Index = i, Host = host, Rooms = rooms };
            rooms.AddCallbacks(c);
            clients.Add(c);
        }

        void StepAll(float dt)
        {
            foreach (var c in clients) c.Host.Step(dt);
        }

        // Steps the hosts until the condition holds or the time is up. The condition is tested
        // before the clock, so work done by the last step still counts, and a condition already
        // met returns without stepping.
        bool PumpUntil(Func<bool> done, double timeoutSeconds)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                if (sw.Elapsed.TotalSeconds > timeoutSeconds) return false;
                posted.Wait(5);
                StepAll(0f);
            }
            return true;
        }

        var setup = Stopwatch.StartNew();
        foreach (var c in clients) c.Rooms.Connect();
        if (!PumpUntil(() => clients.All(c => c.Rooms.State == RoomClientState.ConnectedToMaster), 60)) return Fail("not every client connected", clients);
        // Even-numbered clients create and odd-numbered ones join: with 3 rooms, 0, 2 and 4
        // create, then 1, 3 and 5 join. The wait in between makes sure that each room exists
        // before anyone joins it.
        for (int r = 0; r < roomCount; r++)
            clients[2 * r].Rooms.CreateRoom("LOAD" + r.ToString("000", inv), new RoomOptions { MaxPlayers = 2, IsVisible = false });
        if (!PumpUntil(() => Enumerable.Range(0, roomCount).All(r => clients[2 * r].Rooms.InRoom), 60)) return Fail("not every room was made", clients);
        for (int r = 0; r < roomCount; r++) clients[2 * r + 1].Rooms.JoinRoom("LOAD" + r.ToString("000", inv));
        // Waiting for two players on both sides matters below, where First would throw if the
        // opponent were not yet listed.
        if (!PumpUntil(() => clients.All(c => c.Rooms.InRoom && c.Rooms.Players.Count == 2), 60)) return Fail("not every client joined", clients);

        // Each client owns 5 objects (2000+ on the master, 4000+ on the other) and has a copy of its opponent's.
        foreach (var c in clients)
        {
            int masterActor = c.Rooms.MasterClient!.ActorNumber;
            int otherActor = c.Rooms.Players.First(p => p.ActorNumber != masterActor).ActorNumber;
            for (int k = 0; k < ObjectsPerClient; k++)
            {
                // Every client adds its objects in the same order (2000, 4000, 2001, 4001 and so
                // on). StreamsArrived compares the two clients' lists by index, so this order must
                // stay the same for both.
                foreach (var (number, owner) in new[] { (2000 + k, masterActor), (4000 + k, otherActor) })
                {
                    var o = new LoadObject(number, c);
                    c.Objects.Add(o);
                    c.Rooms.RegisterObject(o);
                    c.Rooms.TransferOwnership(number, owner);
                }
            }
        }
        Console.WriteLine($"set-up: {clients.Count} clients in {roomCount} rooms in {setup.Elapsed.TotalSeconds:0.0} s");
        var before = ServerStats(url);
        Latency.Millis.Clear();

        // The battle: one tick per 0.1 s of wall time, hosts stepped in between to dispatch what arrives.
        var run = Stopwatch.StartNew();
        double nextTick = 0;
        int ticks = 0;
        var peak = new ServerStatsReport();
        while (run.Elapsed.TotalSeconds < seconds)
        {
            if (run.Elapsed.TotalSeconds >= nextTick)
            {
                // Moves on by a fixed step, not from the current time, so a delay is made up. If
                // the loop stalls until 0.35 s with 0.1 due, the ticks for 0.1, 0.2 and 0.3 run on
                // consecutive passes.
                nextTick += Tick;
                ticks++;
                foreach (var c in clients)
                {
                    // Goes up even if the event is then refused, so a refused send shows at the
                    // receivers as a gap in the order and not as a loss.
                    c.Seq++;
                    Latency.Split(Stopwatch.GetTimestamp(), out int hi, out int lo);
                    if (c.Rooms.RaiseEvent(3, new[] { c.Index, c.Seq, hi, lo }, EventReceivers.All)) c.EventsSent++;
                    // Calls go round the sender's own five objects: at Seq 7 the master uses 2002
                    // and the other client 4002. As five is odd, each object gets both kinds of
                    // target over ten ticks.
                    int own = (c.Rooms.IsMasterClient ? 2000 : 4000) + c.Seq % ObjectsPerClient;
                    var target = c.Seq % 2 == 0 ? RemoteTarget.AllViaServer : RemoteTarget.Others;
                    if (c.Rooms.Call(own, "Hit", target, c.Seq, hi, lo))
                    {
                        if (target == RemoteTarget.AllViaServer) c.CallsToAll++;
                        else c.CallsToOthers++;
                    }
                    if (c.Seq % 10 == 0 && c.Rooms.SetLocalPlayerProperties(new PropertyTable { { "HP", 1000f - c.Seq } })) c.PropsSent++;
                }
                StepAll(Tick);   // streams go out at the end of this frame
                // Every 50 ticks, about 5 s. The request blocks this loop, so asking more often
                // would add to the measured latencies.
                if (ticks % 50 == 0) peak = Max(peak, ServerStats(url));
            }
            else
            {
                posted.Wait(1);
                StepAll(0f);
            }
        }
        var sendingTime = run.Elapsed.TotalSeconds;

        // Drain: everything sent must arrive.
        long ExpectedEvents() => clients.Sum(c => c.EventsSent) * 2;
        // A call to all arrives at both clients, the caller included, and a call to others at one.
        // Six to all and five to others make 17 expected. Events and property updates count double
        // for the same reason.
        long ExpectedCalls() => clients.Sum(c => c.CallsToAll * 2 + c.CallsToOthers);
        long ExpectedProps() => clients.Sum(c => c.PropsSent) * 2;
        // The tests are "at least", so a surplus delivery cannot hold up the drain. Nothing new is
        // raised here; the hosts are only stepped with zero time.
        bool drained = PumpUntil(() =>
            clients.Sum(c => c.EventsReceived) >= ExpectedEvents()
            && clients.Sum(c => c.CallsReceived) >= ExpectedCalls()
            && clients.Sum(c => c.PropsReceived) >= ExpectedProps()
            && StreamsArrived(clients), 20);
        // Taken before the clients are disposed, so that the connections and rooms of the run are
        // still there to report.
        var after = ServerStats(url);
        peak = Max(peak, after);

        long streamsWritten = 0, streamsRead = 0;
        foreach (var c in clients)
            foreach (var o in c.Objects)
            {
                if (c.Rooms.IsMine(o.NetworkNumber)) streamsWritten += o.Written;
                else streamsRead += o.Read;
            }
        bool orderOk = clients.All(c => !c.OrderBroken && c.Objects.All(o => !o.Broken));
        var lat = Latency.Millis.ToArray();
        Array.Sort(lat);
        // Picks from the sorted samples by position: with 200 of them, P(0.5) reads index 100, and
        // P(1) would read 200 but is held to the last, 199. With no samples it gives NaN.
        double P(double q) => lat.Length == 0 ? double.NaN : lat[Math.Min(lat.Length - 1, (int)(q * lat.Length))];

        Console.WriteLine();
        Console.WriteLine($"| rooms-load: {roomCount} rooms × 2 clients, {sendingTime:0.0} s of traffic, {ticks} ticks | sent | expected | received | lost |");
        Console.WriteLine("|---|---|---|---|---|");
        Row("events to all", clients.Sum(c => c.EventsSent), ExpectedEvents(), clients.Sum(c => c.EventsReceived));
        Row("remote calls (all / others by turns)", clients.Sum(c => c.CallsToAll + c.CallsToOthers), ExpectedCalls(), clients.Sum(c => c.CallsReceived));
        Row("player property updates", clients.Sum(c => c.PropsSent), ExpectedProps(), clients.Sum(c => c.PropsReceived));
        Row("state-stream object frames", streamsWritten, streamsWritten, streamsRead);
        Console.WriteLine();
        Console.WriteLine($"relay latency (send → receiver's game callback), {lat.Length} events and calls: p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {P(1):0.00} ms");
        Console.WriteLine($"order kept per sender and per object: {(orderOk ? "yes" : "NO")}; drained: {(drained ? "yes" : "NO (timed out)")}");
        Console.WriteLine($"server: {after.Connections} connections, {after.Rooms} rooms, {after.MessagesIn - before.MessagesIn} messages in and {after.MessagesOut - before.MessagesOut} out during the run, {after.Refusals} refusals");
        Console.WriteLine($"server memory: GC heap {Mb(before.GcHeapBytes)} before → {Mb(after.GcHeapBytes)} after; working set {Mb(after.WorkingSetBytes)} (peak {Mb(peak.PeakWorkingSetBytes)})");

        foreach (var c in clients)
        {
            c.Rooms.DisposeAsync().AsTask().Wait(5000);
            c.Host.Dispose();
        }
        // Refusals are the server's total, not the difference from the start, so one during set-up
        // fails the run too.
        bool ok = drained && orderOk && after.Refusals == 0;
        Console.WriteLine(ok ? "rooms-load: no message lost" : "rooms-load: FAILED");
        return ok ? 0 : 1;
    }

    private static bool StreamsArrived(List<Client> clients)
    {
        // Every frame an owner wrote has been read by the other client's copy of the object.
        for (int r = 0; r < clients.Count; r += 2)
        {
            var a = clients[r];
            var b = clients[r + 1];
            for (int i = 0; i < a.Objects.Count; i++)
            {
                var oa = a.Objects[i];
                var ob = b.Objects[i];
                // Ownership as seen by the first client decides the direction: for an object it
                // owns, its Written is held against the second client's Read, otherwise the other
                // way round.
                long written = a.Rooms.IsMine(oa.NetworkNumber) ? oa.Written : ob.Written;
                long read = a.Rooms.IsMine(oa.NetworkNumber) ? ob.Read : oa.Read;
                if (read < written) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Loss is held at zero: 400 expected and 398 received shows 2, while 401 received shows 0.
    /// </summary>
    private static void Row(string what, long sent, long expected, long received) =>
        Console.WriteLine($"| {what} | {sent} | {expected} | {received} | {Math.Max(0, expected - received)} |");

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MiB";

    /// <summary>
    /// Keeps one whole report, the one with the higher peak working set, and the later one on a
    /// tie.
    /// </summary>
    private static ServerStatsReport Max(ServerStatsReport a, ServerStatsReport b) => b.PeakWorkingSetBytes >= a.PeakWorkingSetBytes ? b : a;

    private static ServerStatsReport ServerStats(Uri url)
    {
        // Blocks until the answer is in. It depends on the ExposeStats switch that StartServer
        // passes.
        using var http = new HttpClient { BaseAddress = url };
        return http.GetFromJsonAsync<ServerStatsReport>(RoomProtocol.StatsPath.TrimStart('/')).GetAwaiter().GetResult()!;
    }

    /// <summary>
    /// Returns the exit code for failure, so a set-up step can return it directly. Clients are
    /// counted by state, which shows how many were stuck and where.
    /// </summary>
    private static int Fail(string what, List<Client> clients)
    {
        Console.WriteLine("rooms-load FAILED: " + what + "; states: " + string.Join(", ", clients.GroupBy(c => c.Rooms.State).Select(g => $"{g.Key} {g.Count()}")));
        return 1;
    }

    /// <summary>Starts the server's own build (src/Lanekeep.Server/bin/…) as a child process and reads its address back.</summary>
    private static Process StartServer(out Uri url)
    {
        // The server is taken from the build configuration found in this program's own path, so
        // both must be built alike.
        string config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lanekeep.sln"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("Cannot find the repository (Lanekeep.sln) above " + AppContext.BaseDirectory);
        string dll = Path.Combine(dir.FullName, "src", "Lanekeep.Server", "bin", config, "net10.0", "Lanekeep.Server.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"Build the server first: {dll} is missing.");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, which is why the address is read back from the
        // output. The raised limits leave room for all clients to connect and join from one
        // address in a short time.
        foreach (var a in new[]
                 {
                     dll, "--port", "0", "--listen", "127.0.0.1",
                     "--RoomServer:ExposeStats=true",
                     "--RoomServer:TokenRequestsPerMinute=100000", "--RoomServer:ConnectsPerMinute=100000",
                     "--RoomServer:JoinBurst=100", "--RoomServer:JoinsPerMinute=1000",
                     "--Logging:LogLevel:Default=Warning",
                 })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("The server did not start.");
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } line) Console.Error.WriteLine("[server] " + line); };
        p.BeginErrorReadLine();
        // ReadLine blocks, so it runs in a task that can be waited on with a limit. A null result
        // means the output ended before the address appeared.
        var read = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                const string marker = "Room server listening on ";
                if (line.StartsWith(marker, StringComparison.Ordinal)) return new Uri(line[marker.Length..].Trim());
            }
            return null;
        });
        // Result is only touched once Wait has succeeded; otherwise it would block past the 30
        // seconds.
        if (!read.Wait(TimeSpan.FromSeconds(30)) || read.Result is null)
        {
            // The caller never receives the process when this method throws, so it has to be ended
            // here.
            p.Kill();
            throw new InvalidOperationException("The server did not report its address.");
        }
        url = read.Result;
        // Keep draining its output so it never blocks on a full pipe.
        _ = Task.Run(() => { while (p.StandardOutput.ReadLine() is not null) { } });
        return p;
    }
}
