namespace Lanekeep.Net.Protocol;

/// <summary>Paths and method names of the room service. Client-to-server methods take one request object each.</summary>
public static class RoomProtocol
{
    /// <summary>POST an <see cref="AuthRequest"/>; 200 with an <see cref="AuthResponse"/>, 401 refused, 400 malformed, 429 too many.</summary>
    public const string TokenPath = "/auth/token";

    /// <summary>The SignalR hub; the token travels as a bearer token.</summary>
    public const string HubPath = "/rooms";

    /// <summary>Server figures (when the server exposes them): <see cref="ServerStatsReport"/>.</summary>
    public const string StatsPath = "/stats";

    public static class ToServer
    {
        public const string Ping = "Ping";
        public const string JoinLobby = "JoinLobby";
        public const string CreateRoom = "CreateRoom";
        public const string JoinRoom = "JoinRoom";
        public const string LeaveRoom = "LeaveRoom";
        public const string SetRoomProperties = "SetRoomProperties";
        public const string SetRoomAccess = "SetRoomAccess";
        public const string SetPlayerProperties = "SetPlayerProperties";
        public const string SetNickName = "SetNickName";
        public const string RaiseEvent = "RaiseEvent";
        public const string Call = "Call";
        public const string Stream = "Stream";
    }

    public static class ToClient
    {
        public const string Welcome = "Welcome";
        public const string Pong = "Pong";
        public const string LobbyJoined = "LobbyJoined";
        public const string RoomList = "RoomList";
        public const string Joined = "Joined";
        public const string JoinFailed = "JoinFailed";
        public const string Left = "Left";
        public const string PlayerJoined = "PlayerJoined";
        public const string PlayerLeft = "PlayerLeft";
        public const string RoomProperties = "RoomProperties";
        public const string RoomAccess = "RoomAccess";
        public const string PlayerProperties = "PlayerProperties";
        public const string NickName = "NickName";
        public const string Event = "Event";
        public const string Call = "Call";
        public const string Stream = "Stream";
        public const string Refused = "Refused";
    }
}

/// <summary>Codes of failed room requests (the numbers follow the familiar room-service ones where there is one).</summary>
public static class RoomErrorCodes
{
    public const short InvalidRequest = -2;
    public const short NotAllowed = -3;
    public const short RateLimited = -4;
    public const short ServerFull = -5;
    public const short AlreadyInRoom = 32750;
    public const short GameDoesNotExist = 32758;
    public const short GameClosed = 32764;
    public const short GameFull = 32765;
    public const short GameIdAlreadyExists = 32766;
}

/// <summary>Where an event or a call goes (the numbers of the engine's EventReceivers and RemoteTarget).</summary>
public static class WireReceivers
{
    public const int All = 0;
    public const int Others = 1;
    public const int MasterClient = 2;

    public static bool IsDefined(int r) => r is All or Others or MasterClient;
}
