/*
 * Hands remote calls straight to BattleMessages.OnRemoteCall, with no network between, and reads
 * its Refused count to see which were turned away. Each test provides a two-player room, with the
 * local player as master, as the host's room service before it sends anything. One test runs a
 * table of calls that must be refused and logged; the other sends one acceptable call twice.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Battle;
using Lanekeep.Tests.Battle;

namespace Lanekeep.Tests.Online;

public sealed class HostilePeerTests
{
    /// <summary>
    /// Rows differ so that one check cannot cover for another: the third has finite floats, so NaN
    /// or infinity cannot explain its refusal, and the fifth is one argument short of the call
    /// accepted in the test below.
    /// </summary>
    public static TheoryData<string, object?[], bool> Forged => new()
    {
        // method, arguments, sent by the local player (else by the other one)
        { PVPGameManager.SpawnPassivesCall, new object?[] { 0, 0, true, float.NaN, 0f, 4000 }, false },
        { PVPGameManager.SpawnPassivesCall, new object?[] { 0, 0, true, 0f, float.PositiveInfinity, 4001 }, false },
        { PVPGameManager.SpawnPassivesCall, new object?[] { 0, 0, true, 0f, 0f, 2000 }, false },
        { PVPGameManager.NetworkSpawnCall, new object?[] { 0, 1999, false }, false },
        { PVPGameManager.NetworkTowerSpecialSpawnCall, new object?[] { 0, 4000 }, false },
        { PVPGameManager.SpawnHeroCall, new object?[] { 0, 1 }, true },
        { PVPGameManager.FinishMergeCall, new object?[] { 0, "1", 2 }, false },
        { "Explode", Array.Empty<object?>(), false },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public void Forged_battle_messages_are_refused_and_logged(string method, object?[] args, bool fromLocal)
    {
        using var host = new HeadlessHost();
        var room = new TwoPlayerRoom(localIsMaster: true);
        host.Services.Provide<IRoomService>(room);
        var messages = new BattleMessages();
        messages.OnRemoteCall(method, args, new RemoteCallInfo(fromLocal ? room.LocalPlayer : room.Other, 0));
        // The instance is new for each row, so a count of 1 belongs to this call alone.
        Assert.Equal(1, messages.Refused);
        Assert.Contains(host.Log.Lines, l => l.Contains("Refused battle message " + method, StringComparison.Ordinal));
    }

    [Fact]
    public void A_network_number_is_taken_once()
    {
        using var host = new HeadlessHost();
        var room = new TwoPlayerRoom(localIsMaster: true);
        host.Services.Provide<IRoomService>(room);
        var messages = new BattleMessages();
        var args = new object?[] { 0, 4005, false };
        messages.OnRemoteCall(PVPGameManager.NetworkTowerSpecialSpawnCall, args, new RemoteCallInfo(room.Other, 0));
        Assert.Equal(0, messages.Refused);
        // Sender, method and arguments are unchanged, so this refusal can only come from what the
        // first call left behind: 4005 is now taken.
        messages.OnRemoteCall(PVPGameManager.NetworkTowerSpecialSpawnCall, args, new RemoteCallInfo(room.Other, 0));
        Assert.Equal(1, messages.Refused);
    }
}
