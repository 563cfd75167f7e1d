using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Engine.UI;

/// <summary>
/// The part of the screen clear of notches and rounded corners, in screen pixels (top-left origin, y down).
/// The host sets it; until then (and on desktop) it is the whole screen.
/// </summary>
public sealed class DeviceSafeArea : HostModule
{
    private Rect? pixels;

    public Rect Pixels
    {
        get
        {
            if (pixels is { } p) return p;
            var s = Screen.Of(Host);
            return new Rect(0f, 0f, s.Width, s.Height);
        }
    }

    public void Set(Rect screenPixels) => pixels = screenPixels;

    public void Reset() => pixels = null;

    public static DeviceSafeArea Current => GameHost.Current.Module<DeviceSafeArea>();
}
