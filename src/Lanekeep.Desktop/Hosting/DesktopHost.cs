using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Desktop.Hosting;

/// <summary>The engine host behind the window: the system wall clock, frames stepped by the MonoGame loop.</summary>
public sealed class DesktopHost : GameHost
{
    public DesktopHost() : base(new SystemWallClock())
    {
    }

    public override bool IsHeadless => false;
}
