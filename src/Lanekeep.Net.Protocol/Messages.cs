/*
 * Plain data classes for the JSON traffic between a game client and the room server; they hold no
 * logic. Requests from the client mostly derive from ClientRequest, which collects unknown fields,
 * while the server's messages stand alone. System.Text.Json leaves an absent field at the initial
 * value written here, so those values are part of the protocol. Property names are as well, so
 * renaming or adding one has to reach both ends together.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanekeep.Net.Protocol;

// Requests (client to server). None carries the sender: the server knows who sent it from the connection.
// Unknown fields land in Extra, and the server refuses any request that has some (a forged "sender" is one).

public abstract class ClientRequest
{
    /// <summary>
    /// Stays null when every field matched a property. A field added to a request on the client
    /// alone ends up here, and the server then refuses the request.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }
}

public sealed class AuthRequest
{
    public string UserId { get; set; } = "";
    public string Secret { get; set; } = "";
}

public sealed class AuthResponse
{
    public string Token { get; set; } = "";
    public int ExpiresInSeconds { get; set; }
}

public sealed class PingRequest : ClientRequest
{
    /// <summary>
    /// PongMessage has the same field, which lets the client pair an answer with its ping and time
    /// the round trip on its own clock.
    /// </summary>
    public long ClientStamp { get; set; }
}

/// <summary>
/// Even a request without data needs Extra, so that stray fields are noticed.
/// </summary>
public sealed class EmptyRequest : ClientRequest { }

public sealed class CreateRoomRequest : ClientRequest
{
    /// <summary>Null lets the server pick a unique name.</summary>
    public string? Name { get; set; }
    /// <summary>
    /// A request that leaves out the size and both flags asks for an open, visible room for two.
    /// </summary>
    public int MaxPlayers { get; set; } = 2;
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
    public int PlayerTtlMilliseconds { get; set; }
    public bool CleanupOnLeave { get; set; }
    public Dictionary<string, string>? Properties { get; set; }
    public string[]? LobbyKeys { get; set; }
    public string NickName { get; set; } = "";
    public Dictionary<string, string>? PlayerProperties { get; set; }
}

public sealed class JoinRoomRequest : ClientRequest
{
    public string Name { get; set; } = "";
    public string NickName { get; set; } = "";
    public Dictionary<string, string>? PlayerProperties { get; set; }
}

public sealed class PropertiesRequest : ClientRequest
{
    public Dictionary<string, string>? Changes { get; set; }
}

public sealed class AccessRequest : ClientRequest
{
    /// <summary>
    /// An absent flag reads as false, so a sender has to set both: sending only IsOpen = true also
    /// asks for IsVisible = false.
    /// </summary>
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
}

public sealed class NickNameRequest : ClientRequest
{
    public string NickName { get; set; } = "";
}

public sealed class EventRequest : ClientRequest
{
    public int Code { get; set; }
    /// <summary>
    /// Null when the client sent none; EventMessage starts from WireContent.Empty instead.
    /// </summary>
    public WireContent? Content { get; set; }
    public int Receivers { get; set; }
    public bool Reliable { get; set; } = true;
}

public sealed class CallRequest : ClientRequest
{
    public int Number { get; set; }
    public string Method { get; set; } = "";
    public int Target { get; set; }
    public string[]? Args { get; set; }
}

public sealed class StreamFrame
{
    public int Number { get; set; }
    public string[]? Values { get; set; }

    /// <summary>
    /// Frames are nested, so an unknown field inside one lands in the frame's own Extra and not in
    /// the request's; a check has to look at both.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }
}

public sealed class StreamRequest : ClientRequest
{
    /// <summary>
    /// Null when absent, and a JSON array can hold null elements, so both need a check before use.
    /// </summary>
    public StreamFrame[]? Frames { get; set; }
}

// Messages (server to client). Sender is the actor number the server gave the sending connection.

public sealed class WelcomeMessage
{
    public string UserId { get; set; } = "";
    public double ServerTime { get; set; }
}

public sealed class PongMessage
{
    public long ClientStamp { get; set; }
    public double ServerTime { get; set; }
}

public sealed class RoomListing
{
    public string Name { get; set; } = "";
    public int PlayerCount { get; set; }
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public Dictionary<string, string> Properties { get; set; } = new();
}

public sealed class RoomListMessage
{
    public RoomListing[] Rooms { get; set; } = [];
}

public sealed class PlayerSnapshot
{
    public int Actor { get; set; }
    public string UserId { get; set; } = "";
    public string NickName { get; set; } = "";
    public Dictionary<string, string> Properties { get; set; } = new();
}

/// <summary>
/// Gives the room's state at once, so a client can start from it alone; LocalActor tells which
/// entry of Players is its own.
/// </summary>
public sealed class JoinedMessage
{
    public bool Created { get; set; }
    public string Name { get; set; } = "";
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public Dictionary<string, string> Properties { get; set; } = new();
    public string[] LobbyKeys { get; set; } = [];
    public PlayerSnapshot[] Players { get; set; } = [];
    public int LocalActor { get; set; }
    public int MasterActor { get; set; }
    public double ServerTime { get; set; }
}

public sealed class JoinFailedMessage
{
    public bool Create { get; set; }
    public short Code { get; set; }
    public string Message { get; set; } = "";
}

public sealed class LeftMessage
{
    public string Name { get; set; } = "";
}

public sealed class PlayerLeftMessage
{
    public int Actor { get; set; }
    /// <summary>
    /// Comes with the departure, so the client can learn of a new master from the same message.
    /// </summary>
    public int MasterActor { get; set; }
}

public sealed class RoomPropertiesMessage
{
    public int Sender { get; set; }
    public Dictionary<string, string> Changes { get; set; } = new();
}

public sealed class RoomAccessMessage
{
    public int Sender { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
}

public sealed class PlayerPropertiesMessage
{
    /// <summary>
    /// The player whose properties changed; the message does not say who changed them.
    /// </summary>
    public int Actor { get; set; }
    public Dictionary<string, string> Changes { get; set; } = new();
}

public sealed class NickNameMessage
{
    public int Actor { get; set; }
    public string NickName { get; set; } = "";
}

public sealed class EventMessage
{
    public int Code { get; set; }
    public WireContent Content { get; set; } = WireContent.Empty;
    public int Sender { get; set; }
    public double ServerTime { get; set; }
    /// <summary>The room's message order: increases by one for every relayed event and call.</summary>
    public long Sequence { get; set; }
}

public sealed class CallMessage
{
    public int Number { get; set; }
    public string Method { get; set; } = "";
    public string[] Args { get; set; } = [];
    public int Sender { get; set; }
    public double ServerTime { get; set; }
    /// <summary>
    /// Counted together with EventMessage.Sequence: an event numbered 7 may be followed by a call
    /// numbered 8. StreamMessage has no such number.
    /// </summary>
    public long Sequence { get; set; }
}

public sealed class StreamMessage
{
    public int Sender { get; set; }
    public double ServerTime { get; set; }
    public StreamFrame[] Frames { get; set; } = [];
}

public sealed class RefusedMessage
{
    public string What { get; set; } = "";
    public string Reason { get; set; } = "";
}

/// <summary>What the server's stats endpoint reports.</summary>
public sealed class ServerStatsReport
{
    public int Connections { get; set; }
    public int Rooms { get; set; }
    /// <summary>
    /// Totals that grow with traffic are long, as an int ends at 2,147,483,647.
    /// </summary>
    public long MessagesIn { get; set; }
    public long MessagesOut { get; set; }
    public long Refusals { get; set; }
    public Dictionary<string, long> RefusalsByReason { get; set; } = new();
    public long GcHeapBytes { get; set; }
    public long WorkingSetBytes { get; set; }
    public long PeakWorkingSetBytes { get; set; }
}
