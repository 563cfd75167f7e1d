namespace Lanekeep.Game.Online;

/// <summary>
/// Where this game's room server is, as the player should see it: the host provides it when it knows (the desktop
/// app's own server, or the one it was told to join), and the main menu shows it in small print.
/// </summary>
public sealed record ServerAddress(string Url, string? ShareUrl = null)
{
    /// <summary>The menu's line: the address, and the one to give a friend when the server listens beyond this machine.</summary>
    public string MenuText => ShareUrl is null ? "Server: " + Url : "Server: " + Url + "  (friends join: " + ShareUrl + ")";
}
