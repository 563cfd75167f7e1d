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
}
