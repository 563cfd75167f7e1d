namespace Lanekeep.Engine.Hosting;

/// <summary>The outside services of one host (preferences, audio, device, room service, database…) by interface.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Provide<T>(T service) where T : class => services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service is provided by this host.");

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null;
        return false;
    }

    /// <summary>
    /// Takes <paramref name="service"/> away only if it is still the one provided for <typeparamref name="T"/>:
    /// a scene that ends after the next one has provided its own must not withdraw the newcomer.
    /// </summary>
    public bool Withdraw<T>(T service) where T : class
    {
        if (!services.TryGetValue(typeof(T), out var s) || !ReferenceEquals(s, service)) return false;
        return services.Remove(typeof(T));
    }
}
