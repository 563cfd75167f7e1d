/*
 * Carries the battle's named calls to and from the room. Send passes a call out, and OnRemoteCall
 * takes one in: it checks that the sender is in the room, then the argument types, then, for calls
 * that bring a network number, claims that number through ClaimNumber. What passes goes to Field
 * or Towers when the local player sent it and to Mirror when the other one did, so a client's own
 * spawns can also arrive by this path. Failed checks end in Refuse, which counts and logs them.
 */
using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The battle's messages to the other client and back. Incoming calls are checked before anything acts on them:
/// argument count and types, finite numbers, and network numbers that are new and in the sender's range. Whose
/// side a message is for comes from its sender, never from a flag inside it.
/// </summary>
public sealed class BattleMessages : INetworkedObject
{
    /// <summary>
    /// The master's numbers run from 2000 to 3999 and the other client's from 4000 to 5999; raising
    /// NumbersPerClient above 2000 would make them overlap.
    /// </summary>
    public const int MasterFirstNumber = 2000, OtherFirstNumber = 4000, NumbersPerClient = 2000;

    /// <summary>The next network identity number for something made in this battle.</summary>
    public int PhotonID;

    /// <summary>
    /// The receivers may be null: a call for one that is not set passes its checks, uses up any
    /// number it brings and then does nothing.
    /// </summary>
    internal HeroField? Field;
    internal TowerSlots? Towers;
    internal OtherPlayerManager? Mirror;
    internal IMatchOutcome? Outcome;

    private readonly HashSet<int> usedNumbers = new();

    public int NetworkNumber => PVPGameManager.BattleNetworkNumber;

    /// <summary>Calls refused so far (each one is also logged).</summary>
    public int Refused { get; private set; }

    /// <summary>
    /// Without a joined room the call is dropped silently; only a call the room itself turns down
    /// is logged.
    /// </summary>
    public void Send(string method, RemoteTarget target, params object?[] args)
    {
        var room = BattleRoom.Service;
        if (room is null || !room.InRoom) return;
        if (!room.Call(PVPGameManager.BattleNetworkNumber, method, target, args))
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Battle message {0} was not sent.", method));
    }

    public void OnRemoteCall(string method, object?[] args, RemoteCallInfo info)
    {
        var sender = info.Sender;
        var room = BattleRoom.Service;
        if (sender is null || room is null || !IsRoomPlayer(room, sender)) { Refuse(method, "unknown sender"); return; }
        // Calls that arrive once the result screen shows are late rather than wrong, so they are
        // dropped without raising Refused.
        if (Outcome is { IsResultScreenVisible: true }) return;
        switch (method)
        {
            case PVPGameManager.SpawnHeroCall:
                if (sender.IsLocal || !Ints(args, 2)) { Refuse(method, "bad sender or arguments"); return; }
                Mirror?.SpawnHero((int)args[0]!, (int)args[1]!);
                return;
            case PVPGameManager.FinishMergeCall:
                if (sender.IsLocal || !Ints(args, 3)) { Refuse(method, "bad sender or arguments"); return; }
                Mirror?.FinishMerge((int)args[0]!, (int)args[1]!, (int)args[2]!);
                return;
            case PVPGameManager.NetworkSpawnCall:
            case PVPGameManager.NetworkTowerSpecialSpawnCall:
                // The flag in args[2] is only checked for its type; the local receivers get a
                // fixed false, and the side follows from sender.IsLocal.
                if (args.Length != 3 || args[0] is not int slot || args[1] is not int id || args[2] is not bool) { Refuse(method, "bad arguments"); return; }
                // Claimed only after the arguments pass, so a malformed call does not use up a
                // number.
                if (!ClaimNumber(room, sender, id)) { Refuse(method, "network number reused or outside the sender's range"); return; }
                if (method == PVPGameManager.NetworkSpawnCall)
                {
                    if (sender.IsLocal) Field?.NetworkSpawn(slot, id, false, sender);
                    else Mirror?.SpawnSpecial(slot, id);
                }
                else
                {
                    if (sender.IsLocal) Towers?.NetworkTowerSpecialSpawn(slot, id, false, sender);
                    else Mirror?.SpawnTowerSpecial(slot, id);
                }
                return;
            case PVPGameManager.SpawnPassivesCall:
                // The finite test is needed beside the limits: NaN > 1f is false, so NaN would
                // slip past the range checks.
                if (args.Length != 6 || args[0] is not int index || args[1] is not int lane || args[2] is not bool
                    || args[3] is not float offset || args[4] is not float height || args[5] is not int number
                    || !float.IsFinite(offset) || !float.IsFinite(height) || MathF.Abs(offset) > 1f || MathF.Abs(height) > 20f)
                { Refuse(method, "bad arguments"); return; }
                if (!ClaimNumber(room, sender, number)) { Refuse(method, "network number reused or outside the sender's range"); return; }
                if (sender.IsLocal) Field?.SpawnPassives(index, lane, false, offset, height, number, sender);
                else Mirror?.SpawnPassives(index, lane, offset, height, number, room.MasterClient?.ActorNumber ?? 0);
                return;
            default:
                Refuse(method, "not a battle message");
                return;
        }
    }

    public void OnWriteState(StateStream stream) { }

    public void OnReadState(StateStream stream, RemoteCallInfo info) { }

    private static bool Ints(object?[] args, int count)
    {
        if (args.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (args[i] is not int) return false;
        return true;
    }

    private static bool IsRoomPlayer(IRoomService room, RoomPlayer sender)
    {
        var players = room.Players;
        for (int i = 0; i < players.Count; i++)
            if (players[i].ActorNumber == sender.ActorNumber) return true;
        return false;
    }

    /// <summary>The master numbers from 2000, the other client from 4000; the two ranges never meet and a number is used once.</summary>
    private bool ClaimNumber(IRoomService room, RoomPlayer sender, int number)
    {
        // Without a known master a sender gets the other client's range. From the master, 2000 and
        // 3999 pass and 4000 does not; a second 2000 fails because Add returns false for a number
        // already in the set.
        bool senderIsMaster = room.MasterClient is { } m && m.ActorNumber == sender.ActorNumber;
        int first = senderIsMaster ? MasterFirstNumber : OtherFirstNumber;
        if (number < first || number >= first + NumbersPerClient) return false;
        return usedNumbers.Add(number);
    }

    internal void Refuse(string method, string why)
    {
        Refused++;
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Refused battle message {0}: {1}", method, why));
    }
}
