using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Units;

/// <summary>The small health-bar pictures: a dark frame and a fill in each side's colour, painted once per process.</summary>
public static class BarSprites
{
    public const int Width = 96;
    public const int Height = 20;
    private const int Inset = 3;

    private static readonly Lazy<Sprite> frame = new(() => Paint("bar/frame", Width, Height, Color.Hex("#1D1F26").WithAlpha(0.85f), Color.Hex("#3A3F4B"), new(0.5f, 0.5f)));
    private static readonly Lazy<Sprite> allyFill = new(() => Paint("bar/ally", Width - 2 * Inset, Height - 2 * Inset, Color.Hex("#3D7BEA"), Color.Hex("#8FB8FF"), new(0f, 0.5f)));
    private static readonly Lazy<Sprite> enemyFill = new(() => Paint("bar/enemy", Width - 2 * Inset, Height - 2 * Inset, Color.Hex("#E0473E"), Color.Hex("#FF9A8F"), new(0f, 0.5f)));

    public static Sprite Frame => frame.Value;

    public static Sprite AllyFill => allyFill.Value;

    public static Sprite EnemyFill => enemyFill.Value;

    /// <summary>World width of the fill at scale 1 (its pivot is its left edge).</summary>
    public static float FillWorldWidth => (Width - 2 * Inset) / 100f;

    // A rounded bar with a lighter top third, so it reads as a bar and not a stripe.
    private static Sprite Paint(string name, int w, int h, Color body, Color top, System.Numerics.Vector2 pivot)
    {
        var tex = new Texture(name, w, h);
        float r = h / 2f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, w - r), cy = h / 2f;
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                var c = y < h / 3 ? top : body;
                tex.Pixels[y * w + x] = c.WithAlpha(c.A * a).ToRgba32();
            }
        tex.MarkChanged();
        return new Sprite(name, tex, 0, 0, w, h, pivot, 100f);
    }
}
