namespace Lanekeep.Engine.Services.Rooms;

/// <summary>How a room is made.</summary>
public sealed class RoomOptions
{
    public int MaxPlayers { get; set; } = 2;

    /// <summary>Listed in the lobby.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Others may join.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>How long a dropped player keeps the seat, in milliseconds; 0 leaves at once.</summary>
    public int PlayerTtlMilliseconds { get; set; }

    /// <summary>Whether the events and objects of a player who leaves are removed with them.</summary>
    public bool CleanupOnLeave { get; set; }

    public PropertyTable CustomProperties { get; set; } = new();

    /// <summary>Keys of <see cref="CustomProperties"/> shown in the lobby's room list.</summary>
    public List<string> LobbyProperties { get; set; } = new();
}
