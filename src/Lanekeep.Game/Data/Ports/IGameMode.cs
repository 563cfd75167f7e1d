using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game.Data;

/// <summary>The mode the running scene plays; whoever starts a scene provides it. It selects the profile's key prefix.</summary>
public interface IGameMode
{
    SceneTypeEnum Mode { get; }
}

/// <summary>The settable mode of one host, provided by the code that starts scenes.</summary>
public sealed class SceneMode : IGameMode
{
    public SceneTypeEnum Mode { get; set; } = SceneTypeEnum.None;

    /// <summary>The mode the current host's services provide; None before any scene set one.</summary>
    public static SceneTypeEnum Current =>
        GameHost.CurrentOrNull is { } h && h.Services.TryGet<IGameMode>(out var m) ? m.Mode : SceneTypeEnum.None;

    /// <summary>Sets the host's mode, providing a holder the first time.</summary>
    public static void Set(GameHost host, SceneTypeEnum mode)
    {
        if (host.Services.TryGet<IGameMode>(out var m) && m is SceneMode own)
        {
            own.Mode = mode;
            return;
        }
        host.Services.Provide<IGameMode>(new SceneMode { Mode = mode });
    }
}
