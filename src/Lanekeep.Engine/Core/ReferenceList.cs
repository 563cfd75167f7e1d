namespace Lanekeep.Engine.Core;

/// <summary>
/// Searches of the engine's own lists of scene objects by reference. The lists' own searches go through
/// <see cref="EngineObject.Equals(object)"/>, where every destroyed object equals every other: removing one
/// destroyed node could take out a destroyed sibling instead.
/// </summary>
internal static class ReferenceList
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class => IndexOf(list, item) >= 0;

    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
