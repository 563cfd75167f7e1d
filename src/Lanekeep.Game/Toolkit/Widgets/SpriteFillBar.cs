/*
 * Keeps a bar's fraction solely as the x scale of its filler, so without a filler reads give 0 and
 * writes, a reset included, are dropped.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Toolkit;

/// <summary>A world-space bar (unit health, cooldowns): the filler is scaled along x.</summary>
public sealed class SpriteFillBar : FillBar
{
    public Transform? Filler;

    public override float FillPercent
    {
        get => Filler is null ? 0f : Filler.LocalScale.X;
        set
        {
            if (Filler is null) return;
            // Math.Clamp passes NaN through, so NaN becomes 0 first; 1.5 ends as 1 and -0.2 as 0.
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Filler.LocalScale = new Vector3(v, 1f, 1f);
        }
    }

    public override void ResetBar() => FillPercent = 1f;

    public override void SetSprites(Sprite? bg, Sprite? fg)
    {
        if (GetComponent<SpriteRenderer>() is { } own) own.Sprite = bg;
        if (Filler?.GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } fill) fill.Sprite = fg;
    }
}
