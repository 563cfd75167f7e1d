using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>Makes another rectangle follow this one's width and/or height, within limits (a frame around growing text).</summary>
public sealed class SizeChanger : Behaviour
{
    public bool matchWidth;

    public bool matchHeight;

    /// <summary>The rectangle that follows.</summary>
    public RectTransform? otherTransform;

    public Vector2 minDimensions;

    public Vector2 maxDimensions = new(float.MaxValue, float.MaxValue);

    private Vector2 lastSize = new(float.NaN, float.NaN);

    // The layout pass has no change callback for a foreign behaviour, so the size is compared once a frame.
    protected override void LateUpdate()
    {
        var own = GetComponent<RectTransform>();
        if (own is null) return;
        var size = new Vector2(own.Rect.Width, own.Rect.Height);
        if (size == lastSize) return;
        lastSize = size;
        Apply(size);
    }

    protected override void OnDisable() => lastSize = new Vector2(float.NaN, float.NaN);

    /// <summary>Copies <paramref name="size"/> (clamped) onto the matched sides of <see cref="otherTransform"/>.</summary>
    public void Apply(Vector2 size)
    {
        if (otherTransform is null) return;
        var delta = otherTransform.SizeDelta;
        if (matchWidth) delta.X = Math.Clamp(size.X, minDimensions.X, MathF.Max(minDimensions.X, maxDimensions.X));
        if (matchHeight) delta.Y = Math.Clamp(size.Y, minDimensions.Y, MathF.Max(minDimensions.Y, maxDimensions.Y));
        otherTransform.SizeDelta = delta;
    }
}
