/*
 * Builds one tornado as a root object with four children: a body that holds the funnel sprite, a
 * dust swirl, a streak and a dust trail with a collider. Build leaves the root inactive, so a
 * caller has to activate it. The tornadoes share one AnimatorController whose clips find the
 * children by path, so the names used in Build and the paths in BuildController must change
 * together.
 */
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>The whirlwind: a spinning funnel, a dust swirl, a streak behind it and a damaging dust trail.</summary>
public static class TornadoArt
{
    public const string DeathTrigger = "Death";

    /// <summary>
    /// BuildController runs once, on the first Build, and each Animator gets the same instance; a
    /// change to it at run time would reach them all.
    /// </summary>
    private static readonly Lazy<AnimatorController> controller = new(BuildController);

    /// <summary>One tornado under <paramref name="parent"/>; hidden until cast.</summary>
    public static GameObject Build(GameObject parent, string name)
    {
        var t = parent.CreateChild(name);
        var body = t.CreateChild("Body");
        var funnel = SpecialArt.Sprite(body, "Funnel", "fx/tornado", SpecialArt.EffectLayer, 10, 1.8f);
        funnel.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        // Only the body is mirrored, since the swirl, streak and trail are its siblings. The clips
        // touch the body's Y scale and rotation, which leaves the sign of its X scale to
        // TornadoFacing.
        body.AddComponent<TornadoFacing>();

        var swirl = t.CreateChild("Swirl").AddComponent<ParticleSystem>();
        swirl.Looping = true;
        swirl.EmissionRate = 14f;
        swirl.StartLifetime = 0.5f;
        swirl.StartSpeed = new FloatRange(0.4f, 1.1f);
        swirl.StartSize = new FloatRange(0.25f, 0.45f);
        swirl.Shape = ParticleShape.Circle;
        swirl.ShapeRadius = 0.45f;
        swirl.Sprite = SpecialArt.Get("fx/puff");
        swirl.StartColor = Palette.StoneLight.WithAlpha(0.8f);
        swirl.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        swirl.SortingLayerName = SpecialArt.EffectLayer;
        swirl.SortingOrder = 9;

        var streak = t.CreateChild("Streak").AddComponent<TrailRenderer>();
        streak.Time = 0.6f;
        streak.StartWidth = 0.6f;
        streak.EndWidth = 0.05f;
        streak.StartColor = Palette.StoneLight.WithAlpha(0.55f);
        streak.EndColor = Palette.StoneLight.WithAlpha(0f);
        streak.SortingLayerName = SpecialArt.GroundLayer;
        streak.SortingOrder = 18;

        var dust = t.CreateChild("Trail").AddComponent<ParticleSystem>();
        // World space with zero start speed leaves each puff where it was emitted while the
        // tornado moves on. At 10 puffs a second living 1.6 seconds, about 16 exist at once.
        dust.SimulationSpace = ParticleSimulationSpace.World;
        dust.Looping = true;
        dust.EmissionRate = 10f;
        dust.StartLifetime = 1.6f;
        dust.StartSpeed = 0f;
        dust.StartSize = new FloatRange(0.5f, 0.8f);
        dust.Shape = ParticleShape.Circle;
        dust.ShapeRadius = 0.25f;
        dust.Sprite = SpecialArt.Get("fx/puff");
        dust.StartColor = Palette.PathDark.WithAlpha(0.5f);
        dust.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        dust.SortingLayerName = SpecialArt.GroundLayer;
        dust.SortingOrder = 17;
        // Only the radius is set here; TornadoSpecial.ArmTrails supplies damage, side and source.
        dust.GameObject.AddComponent<ParticleSystemCollider>().DetectionRadius = 0.45f;

        t.AddComponent<Animator>().Controller = controller.Value;
        t.SetActive(false);
        return t;
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Tornado");
        c.AddParameter(DeathTrigger, AnimatorParameterType.Trigger);
        // The last keys repeat the first (height 1, tilt -4), so the half-second loop closes
        // without a jump.
        c.AddState("Spin", new AnimationClip("Spin", 0.5f, loop: true)
            .AddTrack(new AnimationTrack(AnimatedProperty.ScaleY, "Body").Key(0f, 1f).Key(0.25f, 1.06f).Key(0.5f, 1f))
            .AddTrack(new AnimationTrack(AnimatedProperty.Rotation, "Body").Key(0f, -4f).Key(0.25f, 4f).Key(0.5f, -4f)));
        c.AddState("Death", new AnimationClip("Death", 0.6f, loop: false)
            .AddTrack(new AnimationTrack(AnimatedProperty.ScaleY, "Body").Key(0f, 1f).Key(0.6f, 0f))
            .AddTrack(new AnimationTrack(AnimatedProperty.Alpha, "Body/Funnel").Key(0f, 1f).Key(0.6f, 0f)));
        c.AddTransition(new AnimatorTransition(null, "Death", new AnimatorCondition(DeathTrigger, AnimatorConditionMode.If)));
        return c;
    }
}
