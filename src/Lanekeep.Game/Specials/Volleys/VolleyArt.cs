using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>The markers, arrows and bombs of the tap-placed volleys.</summary>
public static class VolleyArt
{
    public const string BeginTrigger = "Begin";

    /// <summary>Rings of the bomb marker: a bomb can grow one time fewer.</summary>
    public const int BombRings = 6;

    private static readonly Lazy<AnimatorController> markerController = new(BuildMarkerController);

    /// <summary>A tap marker: a pulsing target that pops and fades once its volley fires ("Begin").</summary>
    public static readonly Template Marker = new("special/marker", root =>
    {
        var r = SpecialArt.Sprite(root, "Target", "fx/marker", SpecialArt.GroundLayer, 20, 1.2f);
        r.Color = Palette.Gold.WithAlpha(0.95f);
        root.AddComponent<Animator>().Controller = markerController.Value;
    });

    /// <summary>
    /// The bomb marker: rings under "Circles", ring k drawn at the radius the bomb has after k enlargements
    /// (the owner sizes them); ring 0 shows from the start.
    /// </summary>
    public static readonly Template BombMarker = new("special/bombmarker", root =>
    {
        var circles = root.CreateChild("Circles");
        for (int k = 0; k < BombRings; k++)
        {
            var ring = SpecialArt.Sprite(circles, "Ring" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), "fx/ring", SpecialArt.GroundLayer, 20 + k, 2f);
            ring.Color = Color.Lerp(Palette.Gold, Palette.Enemy, k / 4f).WithAlpha(0.9f);
            ring.GameObject.SetActive(k == 0);
        }
        var core = SpecialArt.Sprite(root, "Bomb", "proj/bomb", SpecialArt.EffectLayer, 30, 0.55f);
        core.Color = Color.White.WithAlpha(0.8f);
    });

    /// <summary>An arrow that drops onto its point, a flash of impact and a lingering zone ring.</summary>
    public static readonly Template DropArrow = new("special/droparrow", root =>
    {
        var zone = SpecialArt.Sprite(root, "Zone", "fx/ring", SpecialArt.GroundLayer, 15, 2f);
        zone.Color = Palette.Mana.WithAlpha(0.55f);
        var flash = SpecialArt.Sprite(root, "Impact", "fx/impact", SpecialArt.EffectLayer, 25, 1.4f);
        var arrow = SpecialArt.Sprite(root, "Arrow", "proj/arrow", SpecialArt.EffectLayer, 26, 0.28f);
        arrow.GameObject.Transform.LocalRotation = -90f;
        var drop = root.AddComponent<DropMotion>();
        drop.Falling = arrow.Transform;
        drop.Flash = flash;
        var sparks = root.CreateChild("Sparks").AddComponent<ParticleSystem>();
        sparks.Looping = true;
        sparks.EmissionRate = 12f;
        sparks.StartLifetime = 0.6f;
        sparks.StartSpeed = new FloatRange(0.3f, 0.8f);
        sparks.StartSize = new FloatRange(0.15f, 0.3f);
        sparks.Shape = ParticleShape.Circle;
        sparks.ShapeRadius = 0.8f;
        sparks.Sprite = SpecialArt.Get("fx/puff");
        sparks.StartColor = Palette.ManaLight.WithAlpha(0.8f);
        sparks.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        sparks.SortingLayerName = SpecialArt.EffectLayer;
        sparks.SortingOrder = 24;
        root.AddComponent<AOEDamager>();
    });

    /// <summary>A bomb that drops in and bursts; the owner scales it to the blast radius.</summary>
    public static readonly Template Bomb = new("special/bomb", root =>
    {
        var blast = SpecialArt.Sprite(root, "Blast", "fx/impact", SpecialArt.EffectLayer, 31, 2f);
        blast.Color = Palette.GoldLight;
        var ring = SpecialArt.Sprite(root, "Shock", "fx/ring", SpecialArt.GroundLayer, 16, 2f);
        ring.Color = Palette.Enemy.WithAlpha(0.8f);
        var bomb = SpecialArt.Sprite(root, "Bomb", "proj/bomb", SpecialArt.EffectLayer, 32, 0.5f);
        var drop = root.AddComponent<DropMotion>();
        drop.Falling = bomb.Transform;
        drop.Flash = blast;
        drop.HideFallingOnImpact = true;
    });

    private static readonly Dictionary<string, ProjectileData> defaultArrows = new(StringComparer.Ordinal);

    /// <summary>
    /// The arrow a tower or the slow-motion volley shoots when content names no projectile: one record per name,
    /// so the projectile pool keeps reusing the same flights.
    /// </summary>
    public static ProjectileData DefaultArrow(string name)
    {
        lock (defaultArrows)
        {
            if (defaultArrows.TryGetValue(name, out var d)) return d;
            d = new ProjectileData
            {
                AssetName = name,
                AllyPrefab = "special/flightarrow",
                TravelSpeed = 14f,
                DestroyDelay = 0.2f,
                OffsetCurve = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 0.5f), new CurveKey(1, 0)),
            };
            defaultArrows[name] = d;
            return d;
        }
    }

    /// <summary>The picture of an arrow in flight, for projectiles that name no picture of their own.</summary>
    public static readonly Template FlightArrow = new("special/flightarrow", root =>
    {
        var r = SpecialArt.Sprite(root, "Arrow", "proj/towerarrow", SpecialArt.EffectLayer, 40, 0.36f);
        r.GameObject.Transform.LocalRotation = 90f;
    });

    public static void EnsureFlightArrow()
    {
        var t = Engine.Hosting.GameHost.Current.Templates;
        if (!t.TryGet(FlightArrow.Name, out _)) t.Register(FlightArrow);
    }

    private static AnimatorController BuildMarkerController()
    {
        var c = new AnimatorController("VolleyMarker");
        c.AddParameter(BeginTrigger, AnimatorParameterType.Trigger);
        c.AddState("Pulse", new AnimationClip("Pulse", 0.8f, loop: true)
            .AddTrack(new AnimationTrack(AnimatedProperty.ScaleX, "Target").Key(0f, 0.95f).Key(0.4f, 1.08f).Key(0.8f, 0.95f))
            .AddTrack(new AnimationTrack(AnimatedProperty.ScaleY, "Target").Key(0f, 0.95f).Key(0.4f, 1.08f).Key(0.8f, 0.95f)));
        c.AddState("Begin", new AnimationClip("Begin", 0.2f, loop: false)
            .AddTrack(new AnimationTrack(AnimatedProperty.ScaleX, "Target").Key(0f, 1f).Key(0.2f, 1.6f))
            .AddTrack(new AnimationTrack(AnimatedProperty.ScaleY, "Target").Key(0f, 1f).Key(0.2f, 1.6f))
            .AddTrack(new AnimationTrack(AnimatedProperty.Alpha, "Target").Key(0f, 1f).Key(0.2f, 0f)));
        c.AddTransition(new AnimatorTransition(null, "Begin", new AnimatorCondition(BeginTrigger, AnimatorConditionMode.If)));
        return c;
    }
}
