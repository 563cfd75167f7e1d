using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Rendering;

/// <summary>The window's drawable size in pixels (0 × 0 while minimised). Screen points have y down from the top-left.</summary>
public sealed class Screen : HostModule
{
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;

    /// <summary>True while the size is 0 in either direction: cameras and layout keep their last state.</summary>
    public bool IsZeroSized => Width <= 0 || Height <= 0;

    public int Version { get; private set; }

    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Version++;
    }

    public static Screen Of(GameHost host) => host.Module<Screen>();

    public static Screen Current => GameHost.Current.Module<Screen>();
}
