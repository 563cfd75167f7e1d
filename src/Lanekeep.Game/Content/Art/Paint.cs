using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Game.Content.Art;

/// <summary>What a shape is filled with: one colour, or a two-stop linear gradient across a pixel span.</summary>
public readonly record struct Paint
{
    private Paint(Color from, Color to, bool vertical, float start, float end, bool solid)
    {
        From = from; To = to; IsVertical = vertical; Start = start; End = end; IsSolid = solid;
    }

    public Color From { get; }
    public Color To { get; }
    public bool IsVertical { get; }
    public float Start { get; }
    public float End { get; }
    public bool IsSolid { get; }

    public static Paint Solid(Color c) => new(c, c, true, 0, 1, true);

    /// <summary>From <paramref name="top"/> at pixel row y0 to <paramref name="bottom"/> at row y1.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) => new(top, bottom, true, y0, y1, false);

    public static Paint Horizontal(Color left, Color right, float x0, float x1) => new(left, right, false, x0, x1, false);

    public static implicit operator Paint(Color c) => Solid(c);

    public Color At(float x, float y)
    {
        if (IsSolid) return From;
        float p = IsVertical ? y : x;
        float t = End == Start ? 0f : (p - Start) / (End - Start);
        return Color.Lerp(From, To, t);
    }
}
