/*
 * Runs a thrown-axe strike from aim to finish. PerformAttack places the waves and the landed axe
 * at the strike point, works out how far the front wave goes and starts ThrowAxe. That coroutine
 * flies the axe there over several frames, then shows the waves and sets the flag that lets
 * UpdateAttack move them and hit units through HitAround. The cast ends when the front wave
 * arrives or its time runs out, and ResetForReuse restores the built state for another cast.
 */
using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>
/// An axe thrown to a lane point in front of the own castle; where it lands one shock wave runs up the lane and
/// another runs back. Each unit is hit once per cast, whichever wave reaches it.
/// </summary>
public sealed class BoarV2Special : AreaLaneStrikeSpecial
{
    // Two points closer than 1e-5 count as the same.
    private const float ArrivalSquared = 9.99999944e-11f;

    /// <summary>
    /// Set as the last act of ThrowAxe; until then UpdateAttack moves no wave and hits nothing.
    /// </summary>
    private bool thrown;
    private float endTime = float.PositiveInfinity;

    private const float DefaultWaveMoveSpeed = 5f;
    private const float DefaultAxeMoveSpeed = 15f;
    private const float DefaultYOffset = 1.5f;
    private const float DefaultMaxLifetime = 20f;

    public float WaveMoveSpeed { get; set; } = DefaultWaveMoveSpeed;
    public float AxeMoveSpeed { get; set; } = DefaultAxeMoveSpeed;
    public GameObject? SpawnedWave { get; set; }
    public GameObject? SpawnedBackWave { get; set; }
    public GameObject? Axe { get; set; }
    public GameObject? LandedAxe { get; set; }
    public float YOffset { get; set; } = DefaultYOffset;

    /// <summary>However slow it is authored, a strike ends this many seconds after it was aimed.</summary>
    public float MaxLifetime { get; set; } = DefaultMaxLifetime;

    public Vector2 Destination { get; private set; }
    /// <summary>
    /// Shared by both waves and emptied only on reset, so a unit struck by one is skipped by the
    /// other for the rest of the cast.
    /// </summary>
    public UnitRefList existingUnits { get; } = new();

    protected override float AimYOffset => YOffset;

    public static void Build(GameObject root)
    {
        var b = root.AddComponent<BoarV2Special>();
        BuildAiming(root, b);
        b.SpawnedWave = WaveArt.Wave(root, "Wave", Palette.StoneLight, 2f);
        b.SpawnedBackWave = WaveArt.Wave(root, "BackWave", Palette.Stone, 2f);
        b.Axe = WaveArt.Axe(root, "Axe", spinning: true);
        b.LandedAxe = WaveArt.Axe(root, "LandedAxe", spinning: false);
    }

    /// <summary>
    /// Restores the numbers ReadValues may have changed and empties the hit list; units left in it
    /// would be passed over by the next cast.
    /// </summary>
    protected override bool ResetForReuse()
    {
        ResetAreaStrike();
        thrown = false;
        endTime = float.PositiveInfinity;
        WaveMoveSpeed = DefaultWaveMoveSpeed;
        AxeMoveSpeed = DefaultAxeMoveSpeed;
        YOffset = DefaultYOffset;
        MaxLifetime = DefaultMaxLifetime;
        Destination = default;
        existingUnits.Clear();
        PutBack(SpawnedWave);
        PutBack(SpawnedBackWave);
        // PutBack sets the rotation to 0 unless told otherwise, so the landed axe needs its own
        // angle passed in.
        PutBack(LandedAxe, WaveArt.LandedAxeRotation);
        // The throw starts where the axe was built: at the cast's position, unspun.
        PutBack(Axe);
        return true;
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        base.ReadValues(d);
        WaveMoveSpeed = Value(d, nameof(WaveMoveSpeed), WaveMoveSpeed);
        AxeMoveSpeed = Value(d, nameof(AxeMoveSpeed), AxeMoveSpeed);
        YOffset = Value(d, nameof(YOffset), YOffset);
        MaxLifetime = Value(d, nameof(MaxLifetime), MaxLifetime);
    }

    public override void PerformAttack(Vector2 position)
    {
        if (!BeginStrike()) return;
        var p = Mirror(position);
        var at = new Vector3(p, 0f);
        if (SpawnedBackWave is not null) SpawnedBackWave.Transform.Position = at;
        if (SpawnedWave is not null) SpawnedWave.Transform.Position = at;
        if (LandedAxe is not null) LandedAxe.Transform.Position = at;
        float final = Units?.GetFinalPosition(IsAlly) ?? p.Y;
        // DistancePercent is the share of the way to the far end line: from y -4 to 6 at 50
        // percent gives -4 + 10 * 0.5 = 1. Without Units the wave's goal is the strike point
        // itself.
        Destination = new Vector2(p.X, p.Y + (final - p.Y) * DistancePercent / 100f);
        var toward = Destination - p;
        // A zero vector has no direction to turn the waves by, so the caster's side decides.
        if (toward.LengthSquared() == 0f) toward = new Vector2(0f, IsAlly ? 1f : -1f);
        if (SpawnedWave is not null) SpawnedWave.Transform.Rotation = SpecialArt.UpRotation(toward);
        if (SpawnedBackWave is not null) SpawnedBackWave.Transform.Rotation = SpecialArt.UpRotation(-toward);
        // Set before the coroutine starts, because ThrowAxe checks it on its way.
        endTime = Time.GameTime + MaxLifetime;
        StartCoroutine(ThrowAxe());
    }

    private IEnumerator ThrowAxe()
    {
        if (Axe is not null && SpawnedWave is not null)
        {
            Axe.SetActive(true);
            SpecialSounds.Play("ArrowShoot");
            // The front wave already stands at the strike point and stays there until the throw is
            // over, so this goal holds for the whole flight.
            var goal = SpawnedWave.Transform.Position;
            while ((Axe.Transform.Position - goal).LengthSquared() > ArrivalSquared)
            {
                // Leaves without landing: the waves stay hidden and UpdateAttack ends the cast by
                // the same deadline.
                if (Time.GameTime >= endTime) yield break;
                var here = Axe.Transform.Position;
                var d = goal - here;
                float step = AxeMoveSpeed * Time.DeltaTime;
                float len = d.Length();
                // Snaps to the goal rather than overshooting: at speed 15 and a 0.02 s frame the
                // step is 0.3, so an axe 0.2 away lands exactly.
                Axe.Transform.Position = len <= step ? goal : here + d / len * MathF.Max(step, 0f);
                if (Axe.Transform.Position == goal) break;
                yield return null;
            }
        }
        Field.ShakeCamera();
        SpecialSounds.Play("BombExplode");
        SpawnedWave?.SetActive(true);
        SpawnedBackWave?.SetActive(true);
        Axe?.SetActive(false);
        LandedAxe?.SetActive(true);
        thrown = true;
    }

    public override void UpdateAttack()
    {
        if (HasStruck && Time.GameTime >= endTime)
        {
            CancelAttack();
            return;
        }
        if (!thrown || SpawnedWave is null || !SpawnedWave.ActiveSelf) return;
        float step = WaveMoveSpeed * Time.DeltaTime;
        var w = SpawnedWave.Transform;
        var here = new Vector2(w.Position.X, w.Position.Y);
        var d = Destination - here;
        float len = d.Length();
        var next = len <= step ? Destination : here + d / len * MathF.Max(step, 0f);
        w.Position = new Vector3(next, 0f);
        if (SpawnedBackWave is not null)
        {
            var b = SpawnedBackWave.Transform;
            // The back wave has no goal of its own; it follows its rotation, set opposite to the
            // front wave's, until the cast ends.
            b.Position += new Vector3(SpecialArt.Up(b.Rotation) * step, 0f);
        }

        // The waves move on every copy, but hits are dealt only where local updates are allowed.
        if (Authority.CanUpdateLocally && Units is { } um)
        {
            float damage = CharacterDamage * DamagePercent / 100f;
            HitAround(um, next, damage, next);
            if (SpawnedBackWave is not null)
            {
                var bp = SpawnedBackWave.Transform.Position;
                HitAround(um, new Vector2(bp.X, bp.Y), damage, next);
            }
        }
        // Checked after the hits, so units around the destination are still struck on the last
        // step.
        if ((Destination - next).LengthSquared() < ArrivalSquared) CancelAttack();
    }

    private void HitAround(UnitManager um, Vector2 centre, float damage, Vector2 forward)
    {
        foreach (var u in um.GetClosestUnits(centre, ImpactAOE, IsAlly, -1))
        {
            var unit = (MovingCharacterUnit)u;
            if (existingUnits.Contains(unit)) continue;
            Damage(unit, damage);
            unit.ActivateStatusEffect(StatusEffect, forward);
            existingUnits.Add(unit);
        }
    }

    public override void AIPerform()
    {
        var pick = RandomInCircle(3f);
        // Only the lane's x is kept from this random point; the y comes from the castle line plus
        // YOffset.
        pick.Y = -pick.Y;
        float x = Field.GetLanePosition(new Vector3(pick, 0f)).X;
        PerformAttack(new Vector2(x, (Units?.CastleFinal ?? 0f) + YOffset));
    }

    public override void CancelAttack() => EndThroughManager();
}
