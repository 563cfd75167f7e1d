using Lanekeep.Engine.Hosting;

namespace Lanekeep.Net;

/// <summary>Gives each room client on a host its once-a-frame turn (state streams, clock samples) at the end of the frame.</summary>
public sealed class RoomClientModule : HostModule
{
    private readonly List<SignalRRoomService> clients = new(1);

    internal void Attach(SignalRRoomService client)
    {
        if (!clients.Contains(client)) clients.Add(client);
    }

    internal void Detach(SignalRRoomService client) => clients.Remove(client);

    protected override void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame) return;
        for (int i = 0; i < clients.Count; i++) clients[i].Tick();
    }
}
