using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Units;

/// <summary>
/// A world-space bar over a unit: a frame sprite and a filler scaled along x from its left edge. The fill is the
/// fraction of hit points shown, clamped to [0, 1].
/// </summary>
public sealed class UnitHealthBar : FillBar
{
    public Transform? Filler { get; set; }

    public SpriteRenderer? Background { get; set; }

    public SpriteRenderer? Foreground { get; set; }

    private float fill = 1f;

    public override float FillPercent
    {
        get => fill;
        set
        {
            fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (Filler is not null)
            {
                var s = Filler.LocalScale;
                float f = fill;
                if (s.X != f) Filler.LocalScale = new Vector3(f, s.Y, s.Z);
            }
        }
    }

    public override void ResetBar() => FillPercent = 1f;

    /// <summary>The frame shows <paramref name="bg"/>, the filler <paramref name="fg"/>; a missing sprite keeps the old one.</summary>
    public override void SetSprites(Sprite? bg, Sprite? fg)
    {
        if (bg is not null && Background is not null) Background.Sprite = bg;
        if (fg is not null && Foreground is not null) Foreground.Sprite = fg;
    }
}
