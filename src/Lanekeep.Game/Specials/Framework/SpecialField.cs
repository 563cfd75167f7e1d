using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game.Specials;

/// <summary>Finds the ability field the running scene provides through the host's services.</summary>
public static class SpecialField
{
    /// <summary>The provided field, or the standalone one; callers that ask often keep what this returns.</summary>
    public static ISpecialField Resolve() =>
        GameHost.CurrentOrNull is { } h && h.Services.TryGet<ISpecialField>(out var f) ? f : StandaloneSpecialField.Instance;
}
