namespace Lanekeep.Engine.Services.Rooms;

/// <summary>A room as seen in the lobby list, or the room this client is in.</summary>
public sealed class RoomInfo
{
    public RoomInfo(string name) => Name = name;

    public string Name { get; }
    public int PlayerCount { get; set; }
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }

    /// <summary>In a lobby entry only the lobby properties; in the joined room all of them.</summary>
    public PropertyTable CustomProperties { get; set; } = new();
}
