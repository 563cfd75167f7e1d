/*
 * Holds the ordered root objects of one scene; SceneManager creates it, sets IsLoaded once the
 * builder has run, and clears both the list and the flag at teardown.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        if (!ReferenceList.Contains(roots, go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => ReferenceList.Remove(roots, go);

    internal int RootIndexOf(GameObject go) => ReferenceList.IndexOf(roots, go);

    internal void SetRootIndex(GameObject go, int index)
    {
        ReferenceList.Remove(roots, go);
        // The clamp uses the count after removal, so with three roots an index of 5 puts the
        // object at 2, the end.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"{BuildIndex}:{Name}";
}
