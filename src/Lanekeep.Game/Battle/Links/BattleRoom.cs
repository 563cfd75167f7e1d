using System.Diagnostics.CodeAnalysis;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The battle's view of the room service: the host's <see cref="IRoomService"/>, or, when none is provided,
/// a client that is in no room. Property reads never trust the type that arrives.
/// </summary>
public static class BattleRoom
{
    public const string ReadyKey = "Ready";
    public const string SeedKey = "Seed";
    public const string TimeKey = "Time";

    public static IRoomService? Service =>
        GameHost.CurrentOrNull is { } h && h.Services.TryGet<IRoomService>(out var r) ? r : null;

    public static bool InRoom => Service?.InRoom ?? false;

    public static bool IsMasterClient => Service is { InRoom: true } s && s.IsMasterClient;

    public static int PlayerCount => Service is { InRoom: true } s ? s.Players.Count : 0;

    public static bool TryGetRoomProperty<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        var room = Service?.CurrentRoom;
        return room is not null && room.CustomProperties.TryGet(key, out value);
    }

    /// <summary>True when the key is there at all, whatever its type (to tell "missing" from "ill-typed" in logs).</summary>
    public static bool HasRoomProperty(string key) => Service?.CurrentRoom?.CustomProperties.ContainsKey(key) ?? false;

    public static void SetLocalReady(bool ready) =>
        Service?.SetLocalPlayerProperties(new PropertyTable { { ReadyKey, ready } });

    public static void LeaveRoom()
    {
        if (InRoom) Service!.LeaveRoom();
    }

    public static void AddCallbacks(IRoomCallbacks listener) => Service?.AddCallbacks(listener);

    public static void RemoveCallbacks(IRoomCallbacks listener) => Service?.RemoveCallbacks(listener);
}
