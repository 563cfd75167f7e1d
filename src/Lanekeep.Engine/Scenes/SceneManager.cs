using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Scenes;

/// <summary>
/// Scenes by number. A scene is made by its registered builder. Loads are carried out at the end of the frame
/// that asked for them: the new scene's objects all exist before any of their created hooks run, and every
/// created hook runs before any first-run hook.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<int, (string name, Action<Scene> build)> builders = new();
    private readonly List<Scene> loaded = new();
    private readonly List<(int index, bool additive, SceneLoadOperation op)> pendingLoads = new();
    private readonly List<(Scene scene, SceneLoadOperation op)> pendingUnloads = new();
    private Scene active;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        // Objects made before any scene load (tools, tests) live in an untitled scene.
        active = new Scene(-1, "Untitled") { IsLoaded = true };
        loaded.Add(active);
        Persistent = new Scene(-2, "DontDestroyOnLoad") { IsLoaded = true };
    }

    /// <summary>Objects that survive every scene load.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene => active;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Scene> builder) => builders[buildIndex] = (name, builder);

    public bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Replaces every loaded scene (except the persistent objects) with scene <paramref name="buildIndex"/> at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(int buildIndex) => Queue(buildIndex, additive: false);

    /// <summary>Loads a scene beside the loaded ones, at the end of this frame or later while activation is held.</summary>
    public SceneLoadOperation LoadSceneAdditive(int buildIndex) => Queue(buildIndex, additive: true);

    private SceneLoadOperation Queue(int buildIndex, bool additive)
    {
        if (!builders.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered under number {buildIndex}.");
        var op = new SceneLoadOperation();
        pendingLoads.Add((buildIndex, additive, op));
        return op;
    }

    public SceneLoadOperation UnloadScene(Scene scene)
    {
        var op = new SceneLoadOperation();
        pendingUnloads.Add((scene, op));
        return op;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        var rgo = root.GameObject;
        if (rgo.Scene == Persistent) return;
        rgo.Scene?.RemoveRoot(rgo);
        Persistent.AddRoot(rgo);
        rgo.SetScene(Persistent);
    }

    public GameObject? FindRoot(string name)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.roots)
                if (!r.destroyed && r.ActiveInHierarchy && r.Name == name) return r;
        return null;
    }

    /// <summary>First component of type <typeparamref name="T"/> in any loaded scene, depth first in root order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var r in s.roots)
            {
                if (r.destroyed) continue;
                var found = r.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>End of frame: carries out the queued unloads and loads.</summary>
    internal void ProcessPending()
    {
        if (pendingUnloads.Count > 0)
        {
            var unloads = pendingUnloads.ToArray();
            pendingUnloads.Clear();
            foreach (var (scene, op) in unloads)
            {
                Teardown(scene);
                op.Complete();
            }
        }
        if (pendingLoads.Count == 0) return;
        var loads = pendingLoads.ToArray();
        pendingLoads.Clear();
        foreach (var (index, additive, op) in loads)
        {
            if (!op.AllowSceneActivation)
            {
                op.Progress = 0.9f;
                pendingLoads.Add((index, additive, op));
                continue;
            }
            if (!additive)
                foreach (var s in loaded.ToArray()) Teardown(s);
            var scene = Build(index);
            if (!additive || loaded.Count == 1) active = scene;
            op.Scene = scene;
            op.Complete();
            SceneLoaded?.Invoke(scene);
        }
    }

    public void SetActiveScene(Scene scene)
    {
        if (loaded.Contains(scene)) active = scene;
    }

    private Scene Build(int index)
    {
        var (name, build) = builders[index];
        var scene = new Scene(index, name);
        loaded.Add(scene);
        var previous = active;
        active = scene;
        try
        {
            build(scene);
        }
        finally
        {
            active = previous;
        }
        scene.IsLoaded = true;
        foreach (var root in scene.roots.ToArray()) host.Lifecycle.RefreshHierarchy(root);
        return scene;
    }

    private void Teardown(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        foreach (var root in scene.roots.ToArray())
            if (!root.destroyed) host.Lifecycle.DestroyNow(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        if (active == scene)
        {
            if (loaded.Count == 0)
            {
                active = new Scene(-1, "Untitled") { IsLoaded = true };
                loaded.Add(active);
            }
            else active = loaded[0];
        }
    }
}
