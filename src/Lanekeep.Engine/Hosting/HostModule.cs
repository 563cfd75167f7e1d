namespace Lanekeep.Engine.Hosting;

/// <summary>A host-wide subsystem (input, animation, physics, audio…) with hooks at fixed points of the frame.</summary>
public abstract class HostModule
{
    protected internal GameHost Host { get; internal set; } = null!;

    protected internal virtual void OnPhase(FramePhase phase) { }

    /// <summary>Called when the host is disposed.</summary>
    protected internal virtual void OnShutdown() { }
}
