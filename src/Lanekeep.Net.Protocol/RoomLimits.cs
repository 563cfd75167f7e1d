using System.Text.RegularExpressions;

namespace Lanekeep.Net.Protocol;

/// <summary>
/// The caps every message is held to. The server enforces its configured copy; the client checks the defaults first
/// so that an oversize request is refused on the spot instead of costing a round trip.
/// </summary>
public sealed partial class RoomLimits
{
    /// <summary>Players per room.</summary>
    public int MaxPlayers { get; set; } = 2;

    /// <summary>Room names and codes: 1 to this many of A–Z, a–z, 0–9, '-' and '_'.</summary>
    public int MaxRoomNameLength { get; set; } = 32;

    public int MaxUserIdLength { get; set; } = 64;
    public int MaxNickNameLength { get; set; } = 32;
    public int MaxKeyLength { get; set; } = 32;
    public int MaxStringLength { get; set; } = 512;

    /// <summary>Entries in one room's or one player's merged property table.</summary>
    public int MaxPropertiesPerTable { get; set; } = 48;

    /// <summary>Characters of keys and values in one property table.</summary>
    public int MaxTableChars { get; set; } = 8_192;

    public int MaxLobbyKeys { get; set; } = 8;
    public int MaxContentItems { get; set; } = 64;
    public int MaxCallArgs { get; set; } = 16;
    public int MaxMethodNameLength { get; set; } = 64;

    /// <summary>Highest event code a client may raise; higher ones are reserved.</summary>
    public int MaxEventCode { get; set; } = 199;

    public int MaxStreamFrames { get; set; } = 128;
    public int MaxStreamValues { get; set; } = 32;

    /// <summary>Characters of text in one relayed message (event content, call arguments, a stream batch, a property update).</summary>
    public int MaxMessageChars { get; set; } = 8_192;

    public bool IsRoomName(string? name) =>
        name is not null && name.Length >= 1 && name.Length <= MaxRoomNameLength && NamePattern().IsMatch(name);

    public bool IsUserId(string? id) =>
        id is not null && id.Length >= 1 && id.Length <= MaxUserIdLength && NamePattern().IsMatch(id);

    public bool IsNickName(string? nick) => nick is not null && WireValue.IsCleanString(nick, MaxNickNameLength);

    public bool IsKey(string? key) => key is not null && key.Length >= 1 && WireValue.IsCleanString(key, MaxKeyLength);

    public bool IsMethodName(string? method) =>
        method is not null && method.Length >= 1 && method.Length <= MaxMethodNameLength && MethodPattern().IsMatch(method);

    public bool IsNetworkNumber(int number) => number > 0;

    [GeneratedRegex("^[A-Za-z0-9_-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$", RegexOptions.CultureInvariant)]
    private static partial Regex MethodPattern();
}
