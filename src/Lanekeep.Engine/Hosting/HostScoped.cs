namespace Lanekeep.Engine.Hosting;

/// <summary>
/// A static value that belongs to the host it was set under. A new host (a new run, or the next test) reads
/// the initial value again, so nothing of a previous run leaks through a static. Two hosts may live side by side
/// (two game clients in one test); each keeps its own value, and a third host takes the older one's place.
/// </summary>
public sealed class HostScoped<T>
{
    private readonly T initial;
    // Owning host generations (0: none); ints keep no host alive and are cheap to compare on every read.
    private int owner, otherOwner;
    private T value, otherValue;

    public HostScoped(T initial)
    {
        this.initial = initial;
        value = otherValue = initial;
    }

    public T Value
    {
        get
        {
            var host = GameHost.CurrentOrNull;
            if (host is null) return initial;
            int g = host.Generation;
            if (g == owner) return value;
            if (g == otherOwner) return otherValue;
            return initial;
        }
        set
        {
            int g = GameHost.CurrentOrNull?.Generation ?? 0;
            if (g != 0 && g == otherOwner)
            {
                otherValue = value;
                return;
            }
            if (g != owner)
            {
                // Generations only grow: the newer of the two kept hosts stays beside the new one.
                if (owner != 0 && owner > otherOwner)
                {
                    otherOwner = owner;
                    otherValue = this.value;
                }
                owner = g;
            }
            this.value = value;
        }
    }

    public void Reset()
    {
        owner = otherOwner = 0;
        value = otherValue = initial;
    }
}
