using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Scenes;

namespace Lanekeep.Game;

/// <summary>Boots the game on a host: registers content, templates and scenes, and opens the first scene.</summary>
public static class GameApp
{
    /// <summary>Back to front; the names are the ones units, castles and overlays ask for.</summary>
    public static readonly string[] SortingLayerOrder = { "Default", "Castle", "Archers", "Characters", "Overlay" };

    public static void Boot(GameHost host, GameLaunch launch)
    {
        host.Module<SortingLayers>().Define(SortingLayerOrder);
        host.Scenes.Register(SceneNumbers.Showcase, "Showcase", ShowcaseScene.Build);
        host.Scenes.Register(SceneNumbers.UnitSandbox, UnitSandboxScene.Name, UnitSandboxScene.Build);

        int first = launch.Scene ?? SceneNumbers.Showcase;
        if (!host.Scenes.IsRegistered(first))
        {
            Engine.Diagnostics.Log.Write($"No scene {first}; opening the showcase.");
            first = SceneNumbers.Showcase;
        }
        host.Scenes.LoadScene(first);
    }
}
