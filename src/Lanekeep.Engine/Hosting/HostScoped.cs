namespace Lanekeep.Engine.Hosting;

/// <summary>
/// A static value that belongs to the host it was set under. A new host (a new run, or the next test) reads
/// the initial value again, so nothing of a previous run leaks through a static.
/// </summary>
public sealed class HostScoped<T>
{
    private readonly T initial;
    private T value;
    // The owning host's generation (0: none); an int keeps no host alive and is cheap to compare on every read.
    private int owner;

    public HostScoped(T initial)
    {
        this.initial = initial;
        value = initial;
    }

    public T Value
    {
        get
        {
            var host = GameHost.CurrentOrNull;
            if (host is null || owner == 0 || host.Generation != owner) return initial;
            return value;
        }
        set
        {
            var host = GameHost.CurrentOrNull;
            owner = host?.Generation ?? 0;
            this.value = value;
        }
    }

    public void Reset()
    {
        owner = 0;
        value = initial;
    }
}
