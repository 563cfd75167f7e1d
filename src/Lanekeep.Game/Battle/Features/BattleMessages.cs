using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Game.Battle;

/// <summary>The battle's messages to the other client and the identity numbers both clients share.</summary>
public sealed class BattleMessages
{
    /// <summary>The next network identity number for something made in this battle.</summary>
    public int PhotonID;

    /// <summary>
    /// Seam: the opponent-mirror work gives the controller its network object and receives these calls on the
    /// other client (dispatching them with their sender to the handlers here); until then they only go out.
    /// </summary>
    public void Send(string method, RemoteTarget target, params object?[] args)
    {
        var room = BattleRoom.Service;
        if (room is null || !room.InRoom) return;
        if (!room.Call(PVPGameManager.BattleNetworkNumber, method, target, args))
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Battle message {0} was not sent.", method));
    }

    /// <summary>Seam: the opponent mirror casts the opponent's merge special.</summary>
    public void OpponentMergeSpecial(int index, int id) =>
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Opponent merge special {0} on slot {1} has no mirror yet.", id, index));

    /// <summary>Seam: the opponent mirror casts the opponent's tower special.</summary>
    public void OpponentTowerSpecial(int index, int id) =>
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Opponent tower special {0} on slot {1} has no mirror yet.", id, index));

    /// <summary>Seam: the opponent mirror makes the opponent's creeps.</summary>
    public void OpponentPassives(int index, int position, float finalX, float yPos, int photonID)
    {
        _ = position;
        _ = finalX;
        _ = yPos;
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Opponent creep {0} of slot {1} has no mirror yet.", photonID, index));
    }
}
