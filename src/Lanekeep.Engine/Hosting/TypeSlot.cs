namespace Lanekeep.Engine.Hosting;

/// <summary>
/// A small number for each type that asks, the same for the whole process: a host keeps what it holds by type
/// (services, modules) in plain arrays at these numbers, so a look-up every frame is an array read instead of a
/// hash of the type and a compare.
/// </summary>
internal static class TypeSlot
{
    private static int next;

    internal static int Take() => Interlocked.Increment(ref next) - 1;

    /// <summary>Room for <paramref name="slot"/> in <paramref name="items"/>, growing it by doubling.</summary>
    internal static void Fit<TItem>(ref TItem?[] items, int slot) where TItem : class
    {
        if (slot < items.Length) return;
        int size = items.Length;
        while (size <= slot) size *= 2;
        Array.Resize(ref items, size);
    }
}

/// <summary>The number of <typeparamref name="T"/>; fixed once read, so optimised code reads it as a constant.</summary>
internal static class TypeSlot<T>
{
    public static readonly int Index = TypeSlot.Take();
}
