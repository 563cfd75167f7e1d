using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Core;

/// <summary>
/// A named builder of an object tree. Every instantiation runs the builder on a fresh detached root, then
/// places it (position, parent, name) and activates it, so created hooks run inside the call.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;
    private GameObject? prototype;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>A built copy that never enters a scene and never runs a hook; for reading authored values.</summary>
    public GameObject Prototype
    {
        get
        {
            if (prototype is null)
            {
                prototype = GameObject.CreateDetached(Name);
                build(prototype);
            }
            return prototype;
        }
    }

    /// <summary>Reads a component of the template without instantiating it.</summary>
    public T? GetComponent<T>() where T : class => Prototype.GetComponent<T>();

    public GameObject Instantiate(Vector3? position = null, Transform? parent = null, bool active = true, string? name = null)
    {
        var root = GameObject.CreateDetached(name ?? Name);
        build(root);
        if (name is not null) root.Name = name;
        if (!active) root.activeSelf = false;
        if (parent is not null)
        {
            root.Transform.AttachUnder(parent);
            root.SetScene(parent.GameObject.Scene);
        }
        else
        {
            var scene = GameHost.Current.Scenes.ActiveScene;
            scene.AddRoot(root);
            root.SetScene(scene);
        }
        if (position is { } p) root.Transform.Position = p;
        GameHost.Current.Lifecycle.RefreshHierarchy(root);
        return root;
    }

    /// <summary>Instantiates keeping the template's local placement under <paramref name="parent"/>.</summary>
    public T Instantiate<T>(Transform? parent = null, bool active = true) where T : class
    {
        var go = Instantiate(null, parent, active);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}.");
    }
}
