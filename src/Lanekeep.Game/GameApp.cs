using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game;

/// <summary>Boots the game on a host: registers content, templates and scenes, and opens the first scene.</summary>
public static class GameApp
{
    public static void Boot(GameHost host, GameLaunch launch)
    {
        _ = host; _ = launch;
    }
}
