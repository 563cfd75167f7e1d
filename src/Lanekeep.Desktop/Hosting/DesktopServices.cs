using Lanekeep.Engine.Hosting;
using Microsoft.Xna.Framework.Graphics;

namespace Lanekeep.Desktop.Hosting;

/// <summary>The outside services of the desktop: the profile file, sound through MonoGame when a device exists, the device facts.</summary>
public static class DesktopServices
{
    public static void Provide(GameHost host, GraphicsDevice device, DesktopOptions options)
    {
        _ = host; _ = device; _ = options;
    }

    public static bool QuitRequested(GameHost host) => false;
}
