using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The rematch load's ready condition. A rival counts only once its "Ready" was seen going false and then true
/// after this client began loading: the true left from the rematch press would otherwise let the faster client
/// start, and reset its own "Ready", before the slower one has loaded.
/// </summary>
/// <remarks>
/// It listens to the room itself because the result screen's scene is gone by the time the new battle sets its
/// "Ready", and the loading bar polls too seldom to see a false that was followed at once by a true.
/// </remarks>
public sealed class RematchHandshake : IRoomCallbacks
{
    private readonly HashSet<int> wentFalse = new();
    private readonly HashSet<int> readyAgain = new();
    private bool listening;

    private RematchHandshake() { }

    /// <summary>Starts listening; call before this client's own "Ready" goes false for the load.</summary>
    public static RematchHandshake Begin()
    {
        var handshake = new RematchHandshake();
        BattleRoom.AddCallbacks(handshake);
        handshake.listening = true;
        return handshake;
    }

    void IRoomCallbacks.OnPlayerPropertiesUpdate(RoomPlayer player, PropertyTable changed)
    {
        // The service reports whose table changed; only that player's own "Ready" is read, and only a true bool.
        if (player.IsLocal || !changed.ContainsKey(BattleRoom.ReadyKey)) return;
        if (!changed.TryGet<bool>(BattleRoom.ReadyKey, out bool ready))
        {
            Log.Write($"Player {player.ActorNumber} sent an unreadable Ready; ignored for the rematch.");
            return;
        }
        if (!ready) wentFalse.Add(player.ActorNumber);
        else if (wentFalse.Contains(player.ActorNumber)) readyAgain.Add(player.ActorNumber);
    }

    /// <summary>Both players of the room are in the new battle: this one's "Ready" is true, the rival's came back.</summary>
    public bool Met()
    {
        var room = BattleRoom.Service;
        if (room is null || room.Players.Count != 2) return false;
        foreach (var p in room.Players)
        {
            if (p.IsLocal)
            {
                if (!p.CustomProperties.TryGet<bool>(BattleRoom.ReadyKey, out bool r) || !r) return false;
            }
            // Once back, a rival stays counted: it may reset "Ready" a second after its match started.
            else if (!readyAgain.Contains(p.ActorNumber)) return false;
        }
        Stop();
        return true;
    }

    public void Stop()
    {
        if (!listening) return;
        listening = false;
        BattleRoom.RemoveCallbacks(this);
    }
}
