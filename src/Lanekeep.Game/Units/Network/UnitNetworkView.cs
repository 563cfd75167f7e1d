using Lanekeep.Engine.Core;
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Game.Units;

/// <summary>
/// A walking unit's identity on the room service: both clients create the unit under the same network number,
/// the deciding client owns it and streams its state, and "OnDeath" reaches the other copy by name.
/// </summary>
public sealed class UnitNetworkView : Behaviour, INetworkedObject
{
    public const string OnDeathCall = "OnDeath";

    private IRoomService? room;

    public int NetworkNumber { get; private set; }

    public MovingCharacterUnit? Unit { get; private set; }

    /// <summary>Gives the unit its network number and hands ownership to <paramref name="ownerActor"/> (0 keeps it here).</summary>
    public void Assign(MovingCharacterUnit unit, int networkNumber, int ownerActor)
    {
        Unit = unit;
        room ??= Engine.Hosting.GameHost.Current.Services.TryGet<IRoomService>(out var r) ? r : null;
        if (room is null) return;
        if (NetworkNumber != 0) room.UnregisterObject(this);
        NetworkNumber = networkNumber;
        room.RegisterObject(this);
        if (ownerActor > 0) room.TransferOwnership(networkNumber, ownerActor);
    }

    /// <summary>Tells the other copies that the unit died.</summary>
    public void SendDeath()
    {
        if (room is null || NetworkNumber == 0) return;
        room.Call(NetworkNumber, OnDeathCall, RemoteTarget.Others);
    }

    /// <summary>Only the object's owner decides its state; anything else is dropped.</summary>
    public bool IsFromOwner(RemoteCallInfo info) =>
        room is not null && info.Sender is not null && room.OwnerOf(NetworkNumber) == info.Sender.ActorNumber && !info.Sender.IsLocal
        // Walking units belong to the master; a peer that grabbed ownership decides nothing.
        && room.MasterClient is { } master && master.ActorNumber == info.Sender.ActorNumber;

    public void OnRemoteCall(string method, object?[] args, RemoteCallInfo info)
    {
        if (method != OnDeathCall || Unit == null) return;
        if (!IsFromOwner(info)) return;
        Unit!.OnRemoteDeath();
    }

    public void OnWriteState(StateStream stream)
    {
        if (Unit != null) Unit!.WriteState(stream);
    }

    public void OnReadState(StateStream stream, RemoteCallInfo info)
    {
        if (Unit == null || !IsFromOwner(info)) return;
        Unit!.ReadState(stream);
    }

    /// <summary>The unit's life ended and it goes back to its pool: it leaves the room under this number.</summary>
    internal void Release()
    {
        if (room is not null && NetworkNumber != 0) room.UnregisterObject(this);
        NetworkNumber = 0;
        Unit = null;
    }

    protected override void OnDestroy()
    {
        if (room is not null && NetworkNumber != 0) room.UnregisterObject(this);
    }
}
