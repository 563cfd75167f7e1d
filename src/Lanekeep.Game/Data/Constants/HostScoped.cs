using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game.Data;

/// <summary>
/// A static value that belongs to the host it was set under. A new host (a new run, or the next test) reads
/// the initial value again, so nothing of a previous run leaks through a static.
/// </summary>
public sealed class HostScoped<T>
{
    private readonly T initial;
    private T value;
    private WeakReference<GameHost>? owner;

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
            if (owner is null || host is null || !owner.TryGetTarget(out var o) || !ReferenceEquals(o, host)) return initial;
            return value;
        }
        set
        {
            var host = GameHost.CurrentOrNull;
            owner = host is null ? null : new WeakReference<GameHost>(host);
            this.value = value;
        }
    }

    public void Reset()
    {
        owner = null;
        value = initial;
    }
}
