using Lanekeep.Engine.Hosting;

namespace Lanekeep.Tests.Engine.Hosting;

public class ServiceRegistryTests
{
    private interface IPort { }
    private sealed class Port : IPort { }

    [Fact]
    public void Withdraw_RemovesOnlyTheInstanceStillProvided()
    {
        var services = new ServiceRegistry();
        var first = new Port();
        var second = new Port();

        services.Provide<IPort>(first);
        // The next scene provided its own before the old one was torn down: the old one's withdrawal leaves it.
        services.Provide<IPort>(second);
        Assert.False(services.Withdraw<IPort>(first));
        Assert.Same(second, services.Get<IPort>());

        Assert.True(services.Withdraw<IPort>(second));
        Assert.False(services.TryGet<IPort>(out _));
        Assert.False(services.Withdraw<IPort>(second));
    }

    private sealed class Nest<T> { public int Depth; }

    // Services are kept at a number per type: many types (beyond the first room), two registries side by side,
    // and an interface and a class of the same service are all told apart.
    [Fact]
    public void Each_type_keeps_its_own_service_in_each_registry()
    {
        var a = new ServiceRegistry();
        var b = new ServiceRegistry();
        ProvideNested<int>(a, 0, 70);
        Assert.False(b.TryGet<Nest<int>>(out _));
        ProvideNested<int>(b, 0, 3);
        CheckNested<int>(a, 0, 70);
        CheckNested<int>(b, 0, 3);
        Assert.False(b.TryGet<Nest<Nest<Nest<Nest<int>>>>>(out _));

        var port = new Port();
        a.Provide<IPort>(port);
        Assert.False(a.TryGet<Port>(out _));
        Assert.Same(port, a.Get<IPort>());
        Assert.Throws<InvalidOperationException>(() => b.Get<IPort>());
    }

    private static void ProvideNested<T>(ServiceRegistry services, int depth, int count)
    {
        if (depth == count) return;
        services.Provide(new Nest<T> { Depth = depth });
        ProvideNested<Nest<T>>(services, depth + 1, count);
    }

    private static void CheckNested<T>(ServiceRegistry services, int depth, int count)
    {
        if (depth == count) return;
        Assert.True(services.TryGet<Nest<T>>(out var found));
        Assert.Equal(depth, found.Depth);
        CheckNested<Nest<T>>(services, depth + 1, count);
    }
}
