namespace Lanekeep.Engine.Services.Rooms;

/// <summary>
/// An object that both clients create under the same network object number, so remote calls and state streams
/// reach every copy.
/// </summary>
public interface INetworkedObject
{
    /// <summary>The network object number (2000 and up on the master client, 4000 and up on the other).</summary>
    int NetworkNumber { get; }

    /// <summary>A remote call by name arrived; the arguments are network values in the order sent.</summary>
    void OnRemoteCall(string method, object?[] args, RemoteCallInfo info);

    /// <summary>The owner writes its state into the stream at the service's send rate.</summary>
    void OnWriteState(StateStream stream);

    /// <summary>A non-owner reads the owner's latest state.</summary>
    void OnReadState(StateStream stream, RemoteCallInfo info);
}
