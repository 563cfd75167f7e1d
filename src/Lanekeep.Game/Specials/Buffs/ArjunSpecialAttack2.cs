/*
 * Runs one cast of an arrow rain by overwriting its particles each frame. Build assembles the
 * emitter and its impact puffs, Initialize centres and mirrors them, and StartMoving sets the
 * clock and the sweep's start. UpdateAttack then places each arrow between the emitter and its
 * landing height, calls Land for those at the end of their fall, and advances YPosition. Past MaxY
 * the emitter stops, and the cast ends through the manager once the arrows and puffs are gone.
 * Direction mirrors the same arithmetic for the opponent.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>
/// An arrow rain drawn by particles: arrows drop from above onto a landing line that sweeps up the field, and
/// each arrow hurts the units where it lands. It stops emitting past <see cref="MaxY"/> and ends when the last
/// arrow and its impact puff are gone.
/// </summary>
public sealed class ArjunSpecialAttack2 : SpecialAttackData
{
    /// <summary>
    /// Reused between frames to avoid an allocation per update. Only the first n entries are
    /// current; those after them may be left over from earlier frames.
    /// </summary>
    private Particle[] buffer = new Particle[128];
    private ParticleSystem? impacts;

    /// <summary>
    /// Maps an arrow's age, 0 to 1, to the share of its fall covered: 0 is the emitter's height and
    /// 1 the landing height. The steeper end makes arrows speed up as they drop.
    /// </summary>
    public Curve OffsetCurve { get; set; } = new(new CurveKey(0f, 0f, 0f, 0.4f), new CurveKey(1f, 1f, 2.2f, 2.2f));

    /// <summary>A tilt over the arrow's age; a flat draw cannot show it, so it is carried.</summary>
    public Curve RotationCurve { get; set; } = Curve.Constant(0f);

    public float StartTime { get; private set; }

    /// <summary>From the emitter's height down to where the first arrows land.</summary>
    public float FinalYOffset { get; set; } = -12f;

    public bool CanMove { get; private set; }

    public float MoveSpeed { get; set; } = 3.2f;

    public ParticleSystem? attachedParticle { get; private set; }

    /// <summary>
    /// Starts at the emitter's height, not on the ground; FinalYOffset is added when an arrow's
    /// target is worked out.
    /// </summary>
    public float YPosition { get; private set; }

    public float ArcherPercentageDamage { get; set; } = 60f;

    public float ArrowAOE { get; set; } = 0.6f;

    /// <summary>Emitting stops once the sweep passes this height (mirrored for the opponent's rain).</summary>
    public float MaxY { get; set; } = 17f;

    public float StatusEffectChance { get; set; }

    /// <summary>
    /// True while the sweep is still emitting. It turns false before the last arrows land, so the
    /// end of the cast shows in CanMove instead.
    /// </summary>
    public new bool IsAlive { get; private set; }

    /// <summary>Arrows that have landed this cast; each struck every enemy in reach once.</summary>
    public int LandedArrows { get; private set; }

    public static void Build(GameObject root)
    {
        root.AddComponent<ArjunSpecialAttack2>();
        var emitter = root.CreateChild("Rain");
        // Matches the default FinalYOffset of -12, so with the root at height 0 the first arrows
        // land at height 0.
        emitter.Transform.LocalPosition = new Vector3(0f, 12f, 0f);
        var ps = emitter.AddComponent<ParticleSystem>();
        // UpdateAttack writes world heights into the particles, so they must be simulated in world
        // space.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.PlayOnAwake = true;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.EmissionRate = 26f;
        ps.MaxParticles = 200;
        ps.StartLifetime = new FloatRange(0.55f, 0.7f);
        // The arrows have no speed of their own, since UpdateAttack sets their height from their
        // age.
        ps.StartSpeed = 0f;
        ps.StartSize = new FloatRange(0.8f, 1f);
        ps.StartRotation = -MathF.PI / 2f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 0f;
        ps.ShapeRadius = 3.8f;
        ps.Sprite = SpecialArt.Get("proj/rainarrow");
        ps.SortingLayerName = SpecialArt.EffectLayer;
        ps.SortingOrder = 30;
        ps.Seed = 7;

        var puff = emitter.CreateChild("Impacts");
        var sub = puff.AddComponent<ParticleSystem>();
        sub.SimulationSpace = ParticleSimulationSpace.World;
        sub.PlayOnAwake = false;
        // Emits nothing by itself; a puff appears only when Land triggers it.
        sub.EmissionRate = 0f;
        sub.StartLifetime = 0.3f;
        sub.StartSpeed = 0f;
        sub.StartSize = new FloatRange(0.5f, 0.7f);
        sub.Shape = ParticleShape.Point;
        sub.Sprite = SpecialArt.Get("fx/impact");
        sub.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        sub.SortingLayerName = SpecialArt.EffectLayer;
        sub.SortingOrder = 29;
        // Must stay the first sub-emitter, because Initialize and Land both use index 0.
        ps.SubEmitters.Add(sub);
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        // The property names serve as the lookup keys, so renaming one of these properties also
        // changes the key read from the definition.
        FinalYOffset = Value(d, nameof(FinalYOffset), FinalYOffset);
        MoveSpeed = Value(d, nameof(MoveSpeed), MoveSpeed);
        ArcherPercentageDamage = Value(d, nameof(ArcherPercentageDamage), ArcherPercentageDamage);
        ArrowAOE = Value(d, nameof(ArrowAOE), ArrowAOE);
        MaxY = Value(d, nameof(MaxY), MaxY);
        StatusEffectChance = Value(d, nameof(StatusEffectChance), StatusEffectChance);
    }

    protected override void Initialize()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(0f, p.Y, 0f);
        attachedParticle = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (attachedParticle is not null && !IsAlly)
        {
            // The opponent's rain comes down from our side of the screen's top towards us.
            var t = attachedParticle.Transform;
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(lp.X, -lp.Y, lp.Z);
        }
        impacts = attachedParticle is not null && attachedParticle.SubEmitters.Count > 0 ? attachedParticle.SubEmitters[0] : null;
        // Must follow the mirroring above, because StartMoving takes the sweep's start from the
        // emitter's height.
        StartMoving();
        SpecialSounds.Play("ArrowShoot");
    }

    public void StartMoving()
    {
        CanMove = IsAlive = true;
        StartTime = Time.GameTime;
        YPosition = attachedParticle is not null ? attachedParticle.Transform.Position.Y : Transform.Position.Y;
    }

    /// <summary>Where the sweep's landing line is <paramref name="time"/> seconds after the start.</summary>
    public float GetYPositionAtTime(float time) => YPosition + Direction * MoveSpeed * time;

    private float Direction => IsAlly ? 1f : -1f;

    public override void UpdateAttack()
    {
        if (!CanMove) return;
        var ps = attachedParticle;
        // Without the emitter no arrow could land and the end test could not be reached, so the
        // cast ends here.
        if (ps is null || ps == null)
        {
            CancelAttack();
            return;
        }
        float dt = Time.DeltaTime;
        float now = Time.GameTime;
        float dir = Direction;
        float baseY = ps.Transform.Position.Y;
        int n = ps.ParticleCount;
        if (buffer.Length < n) buffer = new Particle[Math.Max(n, buffer.Length * 2)];
        n = ps.GetParticles(buffer);
        for (int i = 0; i < n; i++)
        {
            ref var particle = ref buffer[i];
            // Skips arrows that are already spent, so none lands twice.
            if (particle.RemainingLifetime <= 0f) continue;
            float life = particle.StartLifetime;
            float age = life - particle.RemainingLifetime;
            float u = life > 0f ? age / life : 1f;
            // Snaps to exactly 1 just before the end of life, which the landing test below relies
            // on. With a frame of 0.0167 s this starts at u of about 0.973.
            if (u + dt >= 0.99f) u = 1f;
            // The bracket is the arrow's birth time counted from the start of the cast, so later
            // arrows aim further along. For an ally with YPosition 12 and an arrow born at time 0,
            // the target is -12 + 12 + 0 = 0.
            float target = dir * FinalYOffset + YPosition + dir * MoveSpeed * (now - StartTime - age);
            particle.Position.Y = baseY + (target - baseY) * OffsetCurve.Evaluate(u);
            particle.RotationX = RotationCurve.Evaluate(u);
            if (u == 1f) Land(ref particle, ps);
        }
        // Writes back the new heights and the zeroed lifetimes from Land; without this the changes
        // would stay in the buffer.
        ps.SetParticles(buffer, n);

        // Multiplying by dir lets one positive limit serve both sides. From a start of 12 at speed
        // 3.2, the sweep passes 17 after about 1.6 seconds.
        if (dir * YPosition > MaxY)
        {
            if (IsAlive)
            {
                ps.Stop();
                IsAlive = false;
            }
        }
        else
        {
            YPosition += dir * MoveSpeed * dt;
            if (IsAlive) return;
        }

        // Waits for arrows still falling and puffs still fading, so neither is cut off when the
        // cast ends.
        if (!IsAlive && ps.ParticleCount == 0 && (impacts is null || impacts == null || impacts.ParticleCount == 0))
        {
            CanMove = false;
            CancelAttack();
        }
    }

    /// <summary>
    /// Needs the particle's final position already written, since both the puff and the damage area
    /// are placed from it.
    /// </summary>
    private void Land(ref Particle particle, ParticleSystem ps)
    {
        Engine.Diagnostics.Log.Write("Particle Died");
        particle.RemainingLifetime = 0f;
        ps.TriggerSubEmitter(0, particle);
        LandedArrows++;
        var um = Units;
        if (um is null) return;
        // The percentage applies to the hero's damage: 200 at 60 percent gives 120 per arrow for
        // each unit in reach.
        float d = HeroDamage * ArcherPercentageDamage / 100f;
        var at = new Vector2(particle.Position.X, particle.Position.Y);
        foreach (var u in um.GetClosestUnits(at, ArrowAOE, IsAlly, -1))
        {
            var unit = (MovingCharacterUnit)u;
            Damage(unit, d);
            // Rolled separately for each unit struck; with the chance left at 0 no roll succeeds.
            if (StatusEffect is not null && GameRandom.Range(0, 100) < StatusEffectChance) TryActivateStatusEffect(unit, StatusEffect);
        }
    }

    /// <summary>
    /// Serves both an early cancel and the normal end reached in UpdateAttack.
    /// </summary>
    public override void CancelAttack() => EndThroughManager();

    /// <summary>
    /// The position is ignored, because the rain is centred by Initialize and driven by
    /// UpdateAttack.
    /// </summary>
    public override void PerformAttack(Vector2 position) { }

    public override void AIPerform() => throw new NotImplementedException();

    public override FirebaseSpecialAttack? GetData() => throw new NotImplementedException();

    public override void UpdateValues(FirebaseSpecialAttack? data) => throw new NotImplementedException();
}
