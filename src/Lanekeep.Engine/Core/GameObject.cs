using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Scenes;

namespace Lanekeep.Engine.Core;

/// <summary>A node of the scene tree: a name, a tag, a transform, an activation flag and its components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;
    private string name;

    /// <summary>Bumped whenever a component is added or removed, so per-node lookups can be cached.</summary>
    internal int componentVersion;
    // How many canvases are in the component list (destroyed ones until they leave it): the layout asks every
    // canvas's ancestors for one each frame, and almost none has any.
    internal int canvasComponents;

    public Transform Transform { get; }

    public override string Name
    {
        get => name;
        set
        {
            name = value;
            // Path lookups above this object see the new name.
            Transform.Parent?.TreeChanged();
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all its parents active, and inside a loaded scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public Scene? Scene => scene;

    /// <summary>Creates an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, detached: false)
    {
    }

    private GameObject(string name, Transform? parent, bool detached)
    {
        this.name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent is not null)
        {
            Transform.AttachUnder(parent);
            scene = parent.GameObject.scene;
            activeInHierarchy = parent.GameObject.ActiveInHierarchy;
        }
        else if (!detached)
        {
            var target = GameHost.Current.Scenes.ActiveScene;
            target.AddRoot(this);
            scene = target;
            activeInHierarchy = target.IsLoaded;
        }
    }

    /// <summary>An object outside every scene: never active, never updated. Templates build into these.</summary>
    public static GameObject CreateDetached(string name) => new(name, null, detached: true);

    /// <summary>Creates a child under this object (the way builders add to a tree).</summary>
    public GameObject CreateChild(string name) => new(name, Transform);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        components.Add(component);
        componentVersion++;
        if (component is UI.Canvas) canvasComponents++;
        Transform.LayoutTreeChanged();
        if (component is Behaviour b && ActiveInHierarchy) GameHost.Current.Lifecycle.Awaken(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go.destroyed || (!includeInactive && !go.activeSelf)) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (destroyed || (!includeInactive && !activeSelf)) return;
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        Transform.LayoutTreeChanged();
        GameHost.Current.Lifecycle.RefreshHierarchy(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Finds an active root object of any loaded scene by name.</summary>
    public static GameObject? Find(string name) => GameHost.Current.Scenes.FindRoot(name);

    public static GameObject Instantiate(Template template, Vector3? position = null, Transform? parent = null, bool active = true, string? name = null)
        => template.Instantiate(position, parent, active, name);

    internal void SetScene(Scene? newScene)
    {
        scene = newScene;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetScene(newScene);
    }
}
