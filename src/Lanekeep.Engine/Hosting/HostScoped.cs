namespace Lanekeep.Engine.Hosting;

/// <summary>
/// A static value that belongs to the host it was set under. A new host (a new run, or the next test) reads
/// the initial value again, so nothing of a previous run leaks through a static. A few hosts may live side by
/// side (two game clients in one test); each keeps its own value.
/// </summary>
public sealed class HostScoped<T>
{
    private const int Slots = 4;

    private readonly T initial;
    // Owning host generations (0: free); ints keep no host alive and are cheap to compare on every read.
    private readonly int[] owners = new int[Slots];
    private readonly T[] values = new T[Slots];

    public HostScoped(T initial)
    {
        this.initial = initial;
        for (int i = 0; i < Slots; i++) values[i] = initial;
    }

    public T Value
    {
        get
        {
            var host = GameHost.CurrentOrNull;
            if (host is null) return initial;
            int slot = SlotOf(host.Generation);
            return slot >= 0 ? values[slot] : initial;
        }
        set
        {
            var host = GameHost.CurrentOrNull;
            int generation = host?.Generation ?? 0;
            int slot = SlotOf(generation);
            if (slot < 0) slot = Claim(generation);
            values[slot] = value;
        }
    }

    public void Reset()
    {
        for (int i = 0; i < Slots; i++)
        {
            owners[i] = 0;
            values[i] = initial;
        }
    }

    private int SlotOf(int generation)
    {
        if (generation == 0) return -1;
        for (int i = 0; i < Slots; i++)
            if (owners[i] == generation) return i;
        return -1;
    }

    // The oldest host's value gives way first; generations only grow, so the smallest is the oldest.
    private int Claim(int generation)
    {
        int slot = -1;
        int oldest = int.MaxValue;
        for (int i = 0; i < Slots; i++)
        {
            if (owners[i] == 0) { slot = i; break; }
            if (owners[i] < oldest) { oldest = owners[i]; slot = i; }
        }
        owners[slot] = generation;
        return slot;
    }
}
