using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Scenes;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>
/// Loads the scene straight away, without a loading screen, and hands over after the new scene's first frame
/// (so its objects have first run). A request for a scene that does not exist is logged and changes nothing.
/// </summary>
public sealed class DirectSceneChanger : ISceneChanger
{
    private readonly GameHost host;

    public DirectSceneChanger(GameHost host) => this.host = host;

    public static ISceneChanger Current(GameHost host)
    {
        if (host.Services.TryGet<ISceneChanger>(out var c)) return c;
        var d = new DirectSceneChanger(host);
        host.Services.Provide<ISceneChanger>(d);
        return d;
    }

    public void LoadScene(int scene, Func<bool> condition)
    {
        if (!host.Scenes.IsRegistered(scene))
        {
            Log.Write($"Error: scene {scene} does not exist; staying where we are.");
            return;
        }
        var op = host.Scenes.LoadScene(scene);
        host.Scheduler.StartUnowned(HandOver(op, condition));
    }

    private static IEnumerator HandOver(SceneLoadOperation op, Func<bool> condition)
    {
        while (!op.IsDone) yield return null;
        // One frame so the new scene's objects have run their first-run hooks.
        yield return null;
        while (!condition()) yield return null;
        var scene = op.Scene;
        if (scene is null) yield break;
        foreach (var root in scene.RootObjects)
        {
            if (root == null) continue;
            var target = root.GetComponentInChildren<ILoadingFinished>(includeInactive: true);
            if (target is null) continue;
            target.OnFinishedLoading();
            yield break;
        }
    }
}
