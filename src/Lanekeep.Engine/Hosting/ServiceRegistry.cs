using System.Runtime.CompilerServices;

namespace Lanekeep.Engine.Hosting;

/// <summary>The outside services of one host (preferences, audio, device, room service, database…) by interface.</summary>
public sealed class ServiceRegistry
{
    // At each interface's slot number (TypeSlot): looked up every frame by the ports' users, so a read is an index.
    private object?[] services = new object?[32];

    public void Provide<T>(T service) where T : class
    {
        int slot = TypeSlot<T>.Index;
        TypeSlot.Fit(ref services, slot);
        services[slot] = service;
    }

    public T Get<T>() where T : class =>
        TryGet<T>(out var s) ? s : throw new InvalidOperationException($"No {typeof(T).Name} service is provided by this host.");

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? service) where T : class
    {
        int slot = TypeSlot<T>.Index;
        var all = services;
        if ((uint)slot < (uint)all.Length && all[slot] is { } s)
        {
            // Only Provide<T> writes this slot, with a T.
            service = Unsafe.As<T>(s);
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>
    /// Takes <paramref name="service"/> away only if it is still the one provided for <typeparamref name="T"/>:
    /// a scene that ends after the next one has provided its own must not withdraw the newcomer.
    /// </summary>
    public bool Withdraw<T>(T service) where T : class
    {
        int slot = TypeSlot<T>.Index;
        if ((uint)slot >= (uint)services.Length || services[slot] is not { } s || !ReferenceEquals(s, service)) return false;
        services[slot] = null;
        return true;
    }
}
