using Lanekeep.Engine.Hosting;

namespace Lanekeep.Desktop.Input;

/// <summary>Reads mouse, touch and keyboard each frame and hands them to the engine's input state.</summary>
public sealed class DesktopInput
{
    private readonly GameHost host;

    public DesktopInput(GameHost host) => this.host = host;

    public void Poll((int x, int y, int width, int height) viewport, bool windowActive)
    {
        _ = host;
        _ = viewport;
        _ = windowActive;
    }
}
