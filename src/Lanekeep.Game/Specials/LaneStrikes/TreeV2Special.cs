/*
 * Sends a wave from the aimed point to a destination in the same lane and hits units that have
 * just come within ImpactAOE of it. PerformAttack fixes the destination, shows the wave and starts
 * its time limit. UpdateAttack then moves it and compares this frame's units with the last
 * frame's. When the wave arrives or runs out of time, IsActive turns false, and the same method
 * counts DeathDelay down and ends the cast. ResetForReuse must undo all of this before the object
 * serves another cast.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>
/// A wall of roots rolling up a lane. A unit is hit when it comes inside the wave; one that leaves and comes
/// back is hit again. The finished wave stands for <see cref="DeathDelay"/> seconds.
/// </summary>
public sealed class TreeV2Special : AreaLaneStrikeSpecial
{
    /// <summary>
    /// Scratch list of the units found this frame; UpdateAttack copies it into existingUnits once
    /// the hits are dealt.
    /// </summary>
    private readonly List<MovingCharacterUnit> insideNow = new(16);
    /// <summary>
    /// Infinite until PerformAttack sets it, so the time check cannot stop a wave that has not been
    /// aimed.
    /// </summary>
    private float endTime = float.PositiveInfinity;

    private const float DefaultAxeMoveSpeed = 15f;
    private const float DefaultDeathDelay = 15f;
    private const float DefaultMaxTravelTime = 20f;

    public float AxeMoveSpeed { get; set; } = DefaultAxeMoveSpeed;

    /// <summary>Counts down once the wave has stopped.</summary>
    public float DeathDelay { get; set; } = DefaultDeathDelay;

    /// <summary>However slow it is authored, the wave stops rolling this many seconds after it was aimed.</summary>
    public float MaxTravelTime { get; set; } = DefaultMaxTravelTime;

    public GameObject? SpawnedWave { get; set; }
    public bool IsActive { get; private set; } = true;
    public Vector2 Destination { get; private set; }
    /// <summary>
    /// Units that were inside the wave on the previous frame; being listed here spares a unit a
    /// second hit while it stays inside.
    /// </summary>
    public UnitRefList existingUnits { get; } = new();

    public static void Build(GameObject root)
    {
        var t = root.AddComponent<TreeV2Special>();
        BuildAiming(root, t);
        t.SpawnedWave = WaveArt.Wave(root, "Wave", Palette.EmeraldLight, 2f);
        var roots = SpecialArt.Sprite(t.SpawnedWave, "Roots", "fx/wave", SpecialArt.EffectLayer, 49, 0.7f);
        roots.Color = Palette.EmeraldDark;
        roots.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        base.ReadValues(d);
        AxeMoveSpeed = Value(d, nameof(AxeMoveSpeed), AxeMoveSpeed);
        DeathDelay = Value(d, nameof(DeathDelay), DeathDelay);
        MaxTravelTime = Value(d, nameof(MaxTravelTime), MaxTravelTime);
    }

    protected override bool ResetForReuse()
    {
        ResetAreaStrike();
        insideNow.Clear();
        existingUnits.Clear();
        endTime = float.PositiveInfinity;
        AxeMoveSpeed = DefaultAxeMoveSpeed;
        // UpdateAttack counts this property itself down, so a finished cast leaves it at zero or
        // below.
        DeathDelay = DefaultDeathDelay;
        MaxTravelTime = DefaultMaxTravelTime;
        IsActive = true;
        Destination = default;
        PutBack(SpawnedWave);
        return true;
    }

    protected override void Initialize()
    {
        IsActive = true;
        base.Initialize();
    }

    public override void PerformAttack(Vector2 position)
    {
        if (!BeginStrike()) return;
        var p = Mirror(position);
        // Without Units the far line falls back to the start height, so the destination equals the
        // start and the wave has no way to travel.
        float final = Units?.GetFinalPosition(IsAlly) ?? p.Y;
        // DistancePercent scales the way to the far line: from y -4 with the line at 6, 50 percent
        // gives -4 + 10 × 0.5 = 1.
        Destination = new Vector2(p.X, p.Y + (final - p.Y) * DistancePercent / 100f);
        if (SpawnedWave is not null)
        {
            SpawnedWave.Transform.Position = new Vector3(p, 0f);
            var toward = Destination - p;
            // A zero vector has no direction to turn to, so the wave faces its own side's forward
            // direction.
            if (toward.LengthSquared() == 0f) toward = new Vector2(0f, IsAlly ? 1f : -1f);
            SpawnedWave.Transform.Rotation = SpecialArt.UpRotation(toward);
            SpawnedWave.SetActive(true);
        }
        endTime = Time.GameTime + MaxTravelTime;
        Field.ShakeCamera();
        SpecialSounds.Play("Splash");
    }

    public override void UpdateAttack()
    {
        float dt = Time.DeltaTime;
        if (IsActive && SpawnedWave is not null && SpawnedWave.ActiveSelf)
        {
            var w = SpawnedWave.Transform;
            var here = new Vector2(w.Position.X, w.Position.Y);
            var d = Destination - here;
            float len = d.Length();
            float step = MathF.Max(AxeMoveSpeed * dt, 0f);
            // The last step lands exactly on Destination, which the equality test below relies on.
            // At speed 15 and a 0.02 s frame the step is 0.3, so a wave 0.2 away snaps to the end.
            // This branch also avoids dividing by a zero length.
            var next = len <= step ? Destination : here + d / len * step;
            w.Position = new Vector3(next, 0f);
            if (Authority.CanUpdateLocally && Units is { } um)
            {
                float damage = CharacterDamage * DamagePercent / 100f;
                insideNow.Clear();
                foreach (var u in um.GetClosestUnits(next, ImpactAOE, IsAlly, -1))
                {
                    var unit = (MovingCharacterUnit)u;
                    insideNow.Add(unit);
                    if (existingUnits.Contains(unit)) continue;
                    Damage(unit, damage);
                    unit.ActivateStatusEffect(StatusEffect, next);
                }
                // Replacing the whole set, not adding to it, forgets units that left, so they can
                // be hit again on return.
                existingUnits.Clear();
                for (int i = 0; i < insideNow.Count; i++) existingUnits.Add(insideNow[i]);
            }
            if (next == Destination || Time.GameTime >= endTime) IsActive = false;
        }
        if (!IsActive)
        {
            DeathDelay -= dt;
            if (DeathDelay <= 0f) CancelAttack();
        }
    }

    public override void AIPerform()
    {
        Vector2 p = NearestTargetOr(RandomInCircle(3f));
        var um = Units;
        float x = LaneXForComputer(p);
        PerformAttack(new Vector2(x, um?.GetFinalPosition(IsAlly) ?? 0f));
    }

    public override void CancelAttack() => EndThroughManager();
}
