using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down −z at its object's x/y. <see cref="OrthographicSize"/> is half the visible
/// height in world units. While the screen is 0-sized the last good projection is kept (never a NaN camera).
/// </summary>
public sealed class Camera : Behaviour
{
    private static Camera? main;
    private static int mainHost;
    private float aspect = 1080f / 1920f;
    private int width = 1080, height = 1920;

    public float OrthographicSize { get; set; } = 5f;

    public Mathematics.Color BackgroundColor { get; set; } = Mathematics.Color.Hex("#6DBE45");

    /// <summary>The camera the game draws with: the last one enabled on the current host.</summary>
    public static Camera? Main
    {
        get => mainHost == GameHost.Current.Generation ? main : null;
        set { main = value; mainHost = GameHost.Current.Generation; }
    }

    public float Aspect => aspect;

    public int PixelWidth => width;

    public int PixelHeight => height;

    protected internal override void OnEnable() => Main = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(main, this)) main = null;
    }

    /// <summary>Re-reads the screen size; skipped while it is 0 so the projection stays valid.</summary>
    public void SyncToScreen()
    {
        var s = Screen.Current;
        if (s.IsZeroSized) return;
        width = s.Width;
        height = s.Height;
        aspect = (float)width / height;
    }

    public float HalfWidth => OrthographicSize * aspect;

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        SyncToScreen();
        var c = Transform.Position;
        float x = c.X + (screen.X / width * 2f - 1f) * HalfWidth;
        float y = c.Y + (1f - screen.Y / height * 2f) * OrthographicSize;
        return new Vector3(x, y, 0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        SyncToScreen();
        var c = Transform.Position;
        float sx = ((world.X - c.X) / HalfWidth + 1f) * 0.5f * width;
        float sy = (1f - (world.Y - c.Y) / OrthographicSize) * 0.5f * height;
        return new Vector2(sx, sy);
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel
    {
        get { SyncToScreen(); return OrthographicSize * 2f / height; }
    }
}
