using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Game.Specials;

/// <summary>
/// An ability's identity on the room service. Incoming steps are trusted only from the casting client, only as
/// often as the ability allows per cast, and only with arguments the ability accepts; anything else is dropped
/// and logged. Calls made before the spawn hands out the network number wait for it.
/// </summary>
public sealed class SpecialNetworkView : Behaviour, INetworkedObject
{
    private readonly List<(string Method, RemoteTarget Target, object[] Args)> pending = new(2);
    private readonly Dictionary<string, int> executions = new(StringComparer.Ordinal);
    private IRoomService? room;
    private bool spawned;

    public int NetworkNumber { get; private set; }

    public SpecialAttackData? Ability { get; private set; }

    /// <summary>Steps refused since the cast began (wrong sender, over budget, bad arguments).</summary>
    public int RejectedCalls { get; private set; }

    private IRoomService? Room => room ??= GameHost.Current.Services.TryGet<IRoomService>(out var r) ? r : null;

    private bool IsOnline => Room is { InRoom: true };

    protected override void Awake() => Ability = GetComponent<SpecialAttackData>();

    /// <summary>
    /// Readies a view that never went online for its object's next cast; false for one that has a network
    /// number (its object is not reused).
    /// </summary>
    internal bool TryStartOver()
    {
        if (NetworkNumber != 0) return false;
        pending.Clear();
        executions.Clear();
        spawned = false;
        RejectedCalls = 0;
        return true;
    }

    /// <summary>The spawn step: the shared number, ownership to <paramref name="ownerActor"/> (0 keeps it here).</summary>
    public void Assign(int networkNumber, int ownerActor)
    {
        Ability ??= GetComponent<SpecialAttackData>();
        var r = Room;
        if (r is null) return;
        if (NetworkNumber != 0) r.UnregisterObject(this);
        NetworkNumber = networkNumber;
        r.RegisterObject(this);
        if (ownerActor > 0) r.TransferOwnership(networkNumber, ownerActor);
    }

    /// <summary>
    /// Called once the spawn is over. Calls queued while the number was missing go out now; if the spawn gave
    /// none, they run here, as they would offline.
    /// </summary>
    public void FinishSpawn()
    {
        spawned = true;
        if (pending.Count == 0) return;
        var queued = pending.ToArray();
        pending.Clear();
        for (int i = 0; i < queued.Length; i++)
        {
            var (method, target, args) = queued[i];
            if (!TrySend(method, target, args) && target == RemoteTarget.AllViaServer && Ability != null) Ability!.ExecuteRemote(method, args);
        }
    }

    /// <summary>False when there is no live room path: the caller then runs the step itself.</summary>
    public bool TrySend(string method, RemoteTarget target, object[] args)
    {
        if (!IsOnline) return false;
        if (NetworkNumber == 0)
        {
            if (spawned) return false;
            pending.Add((method, target, args));
            return true;
        }
        return Room!.Call(NetworkNumber, method, target, args);
    }

    /// <summary>The actor whose client cast the ability: this one for the caster's copy, the other player's otherwise.</summary>
    public int CasterActor
    {
        get
        {
            var r = Room;
            if (r is null || Ability == null) return 0;
            if (Ability!.IsAlly) return r.LocalPlayer.ActorNumber;
            var players = r.Players;
            for (int i = 0; i < players.Count; i++)
                if (!players[i].IsLocal) return players[i].ActorNumber;
            return 0;
        }
    }

    public void OnRemoteCall(string method, object?[] args, RemoteCallInfo info)
    {
        var ability = Ability;
        if (ability == null) return;
        int expected = ability!.IsOwnerStep(method) ? Room?.OwnerOf(NetworkNumber) ?? 0 : CasterActor;
        if (info.Sender is null || info.Sender.ActorNumber != expected)
        {
            Reject(method, ability.IsOwnerStep(method) ? "not sent by the deciding client" : "not sent by the casting client");
            return;
        }
        int budget = ability.MaxRemoteExecutions(method);
        executions.TryGetValue(method, out int done);
        if (done >= budget)
        {
            Reject(method, budget == 0 ? "not a step of this ability" : "more often than the cast allows");
            return;
        }
        if (!ability.ExecuteRemote(method, args))
        {
            Reject(method, "arguments refused");
            return;
        }
        executions[method] = done + 1;
    }

    public void OnWriteState(StateStream stream)
    {
        if (Ability != null) Ability!.WriteState(stream);
    }

    public void OnReadState(StateStream stream, RemoteCallInfo info)
    {
        var r = Room;
        if (Ability == null || r is null || info.Sender is null || info.Sender.IsLocal) return;
        if (r.OwnerOf(NetworkNumber) != info.Sender.ActorNumber) return;
        Ability!.ReadState(stream);
    }

    private void Reject(string method, string why)
    {
        RejectedCalls++;
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Ability {0} dropped remote call {1}: {2}", NetworkNumber, method, why));
    }

    protected override void OnDestroy()
    {
        if (room is not null && NetworkNumber != 0) room.UnregisterObject(this);
    }
}
