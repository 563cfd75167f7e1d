namespace Lanekeep.Engine.Hosting;

/// <summary>
/// The members a module steps each frame, in the order they joined. Adding and removing cost O(1) (a removed
/// member leaves a hole that the next pass closes), and a pass sees only the members present when it began,
/// so members may join or leave while it runs without anything being copied.
/// </summary>
public sealed class UpdateList<T> where T : class
{
    private readonly List<T?> items = new(64);
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    private int holes;
    private int passDepth;

    public int Count => items.Count - holes;

    /// <summary>Room for <paramref name="capacity"/> members and holes, so joining up to there grows nothing.</summary>
    public void Reserve(int capacity)
    {
        if (items.Capacity < capacity) items.Capacity = capacity;
        slots.EnsureCapacity(capacity);
    }

    public bool Contains(T item) => slots.ContainsKey(item);

    public void Add(T item)
    {
        if (slots.ContainsKey(item)) return;
        slots[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!slots.Remove(item, out int slot)) return;
        items[slot] = null;
        holes++;
    }

    /// <summary>Calls <paramref name="step"/> for each member present now, then closes the holes.</summary>
    public void ForEach<TState>(TState state, Action<T, TState> step)
    {
        int n = items.Count;
        passDepth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var item = items[i];
                if (item is not null) step(item, state);
            }
        }
        finally
        {
            passDepth--;
        }
        if (passDepth == 0 && holes > 0) Compact();
    }

    /// <summary>
    /// The same pass with a step made for the purpose: a struct, so the call to it is direct (and may be inlined)
    /// rather than through a delegate.
    /// </summary>
    public void ForEach<TStep>(ref TStep step) where TStep : struct, IUpdateStep<T>
    {
        int n = items.Count;
        passDepth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var item = items[i];
                if (item is not null) step.Step(item);
            }
        }
        finally
        {
            passDepth--;
        }
        if (passDepth == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var item = items[r];
            if (item is null) continue;
            items[w] = item;
            slots[item] = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}

/// <summary>What an <see cref="UpdateList{T}"/> pass does with each member.</summary>
public interface IUpdateStep<in T> where T : class
{
    void Step(T item);
}
