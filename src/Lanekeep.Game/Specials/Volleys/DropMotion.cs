/*
 * Derives the whole look from one age: enabling rewinds it, each update adds the frame's time, and
 * both redraw through the same step.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Specials;

/// <summary>Drops a picture onto its object's point and flashes the impact: the look of a volley's hit.</summary>
public sealed class DropMotion : Behaviour
{
    private float age;
    private Vector3 restScale;

    public Transform? Falling { get; set; }

    public SpriteRenderer? Flash { get; set; }

    public bool HideFallingOnImpact { get; set; }

    public float FallTime { get; set; } = 0.12f;

    public float FallHeight { get; set; } = 2.2f;

    public float FlashTime { get; set; } = 0.3f;

    protected override void OnEnable()
    {
        age = 0f;
        // Read anew at each enabling, so the flash must be back at its rest size by then, or the
        // growth builds on a scaled one.
        if (Flash is not null) restScale = Flash.Transform.LocalScale;
        Step();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Step();
    }

    private void Step()
    {
        float fall = FallTime > 0f ? Math.Clamp(age / FallTime, 0f, 1f) : 1f;
        if (Falling is not null)
        {
            // Squared, so the fall slows towards the ground: at half time the default 2.2 is down
            // to 0.55.
            Falling.LocalPosition = new Vector3(0f, FallHeight * (1f - fall) * (1f - fall), 0f);
            if (HideFallingOnImpact && fall >= 1f && Falling.GameObject.ActiveSelf) Falling.GameObject.SetActive(false);
        }
        if (Flash is not null)
        {
            // Stays 0 until the fall ends, so the flash, shown from half the fall, holds 0.6 scale
            // and full alpha until impact.
            float f = FlashTime > 0f ? Math.Clamp((age - FallTime) / FlashTime, 0f, 1f) : 1f;
            bool show = age >= FallTime * 0.5f;
            Flash.Enabled = show && f < 1f;
            float k = 0.6f + 0.6f * f;
            Flash.Transform.LocalScale = restScale * k;
            SpecialArt.SetAlpha(Flash, 1f - f);
        }
    }
}
