/*
 * Builds the visual objects of the lane strikes from sprites, particles and a spin component. Wave
 * and Axe each return a hidden child of the given parent, and the caller places it and switches it
 * on, as TreeV2Special does when its strike begins.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Particles;
using Lanekeep.Game.Content.Art;

namespace Lanekeep.Game.Specials;

/// <summary>Shock waves, roots and the thrown axe of the lane strikes.</summary>
public static class WaveArt
{
    public static GameObject Wave(GameObject parent, string name, Color tint, float width)
    {
        var go = parent.CreateChild(name);
        var r = SpecialArt.Sprite(go, "Crest", "fx/wave", SpecialArt.EffectLayer, 50, width * 0.46f);
        r.Color = tint;
        var dust = go.CreateChild("Dust").AddComponent<ParticleSystem>();
        // World space leaves the dust lying where it was emitted while the wave rolls on.
        dust.SimulationSpace = ParticleSimulationSpace.World;
        dust.Looping = true;
        dust.EmissionRate = 18f;
        dust.StartLifetime = 0.7f;
        dust.StartSpeed = new FloatRange(0.1f, 0.4f);
        dust.StartSize = new FloatRange(0.3f, 0.55f);
        dust.Shape = ParticleShape.Cone;
        dust.ShapeAngle = 0f;
        // Dust spreads with the wave: a width of 2 gives a radius of 0.9.
        dust.ShapeRadius = width * 0.45f;
        dust.Sprite = SpecialArt.Get("fx/puff");
        dust.StartColor = Palette.PathLight.WithAlpha(0.7f);
        dust.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        dust.SortingLayerName = SpecialArt.GroundLayer;
        dust.SortingOrder = 19;
        go.SetActive(false);
        return go;
    }

    /// <summary>How the axe lies once it has landed.</summary>
    public const float LandedAxeRotation = -35f;

    public static GameObject Axe(GameObject parent, string name, bool spinning)
    {
        var go = parent.CreateChild(name);
        SpecialArt.Sprite(go, "Blade", "fx/axe", SpecialArt.EffectLayer, 55, 0.9f);
        // A spinning axe turns through its component; otherwise it gets the fixed landed angle,
        // since nothing here turns it later.
        if (spinning) go.AddComponent<Spin>().DegreesPerSecond = -900f;
        else go.Transform.LocalRotation = LandedAxeRotation;
        go.SetActive(false);
        return go;
    }
}
