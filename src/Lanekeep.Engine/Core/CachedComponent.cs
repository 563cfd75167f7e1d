namespace Lanekeep.Engine.Core;

/// <summary>
/// A component lookup remembered until the object's components change (or the found one is destroyed), for code
/// that asks the same object for the same component every frame.
/// </summary>
internal struct CachedComponent<T> where T : Component
{
    private T? value;
    private int version;
    private GameObject? owner;

    public T? Get(GameObject go)
    {
        if (ReferenceEquals(owner, go) && version == go.componentVersion && (value is null || !value.destroyed))
            return value;
        owner = go;
        version = go.componentVersion;
        value = go.GetComponent<T>();
        return value;
    }
}
