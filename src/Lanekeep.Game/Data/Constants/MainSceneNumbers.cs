namespace Lanekeep.Game.Data;

/// <summary>The numbers the game's own scenes are registered under (the developer scenes have theirs).</summary>
public static class MainSceneNumbers
{
    public const int Loading = 0;
    public const int MainMenu = 1;
    public const int Wave = 2;
    public const int PVP = 3;
}
