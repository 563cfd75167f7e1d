using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Hosting;

/// <summary>Raised in tests (where <see cref="GameHost.RethrowErrors"/> is on) when a hook throws, so faults are not swallowed.</summary>
public sealed class HostedCodeException(Behaviour behaviour, Exception inner)
    : Exception($"{behaviour.GetType().Name} threw: {inner.Message}", inner)
{
    public Behaviour Behaviour { get; } = behaviour;
}
