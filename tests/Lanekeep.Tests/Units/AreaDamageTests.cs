/*
 * Checks damage dealt over an area by running real units in a UnitField and stepping its host
 * frame by frame. Two tests place an AOEDamager zone and watch hit points, the slow effect and the
 * finish callback; the third lays particles by hand and lets a ParticleSystemCollider hurt
 * whatever they touch. Each test builds its own field, and expected losses follow from damage per
 * second times the stepped time.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Particles;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Units;

public class AreaDamageTests
{
    [Fact]
    public void A_zone_applies_its_effect_on_entry_removes_it_on_exit_and_again_on_reentry()
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(hp: 1000f), 0f, 0f, false);
        var zone = new GameObject("zone").AddComponent<AOEDamager>();
        zone.Range = 1f;
        var slow = new SlowEffect { AssetName = "slow", SlowPercent = 40f, Duration = 30f };
        bool done = false;
        // Initialize already applies the slow to a unit standing inside, so the first assert needs
        // no frame.
        zone.Initialize(true, 60f, 2f, slow, () => done = true);

        Assert.Equal(40f, u.MoveSpeedSlowPercent);
        // 30 frames are half a second, so 60 damage per second takes about 30 HP; the range allows
        // one frame's damage either way.
        f.Host.StepFrames(30);
        Assert.Equal(40f, u.MoveSpeedSlowPercent);
        Assert.InRange(u.CurrentHP, 1000f - 31f, 1000f - 29f);

        // 1.5 units from the centre is outside the range of 1.
        u.Transform.Position = new Vector3(0f, 1.5f, 0f);
        f.Host.Step(1f / 60f);
        Assert.Equal(0f, u.MoveSpeedSlowPercent);
        float hpOutside = u.CurrentHP;
        f.Host.StepFrames(5);
        Assert.Equal(hpOutside, u.CurrentHP);

        u.Transform.Position = Vector3.Zero;
        f.Host.Step(1f / 60f);
        Assert.Equal(40f, u.MoveSpeedSlowPercent);

        // About 37 frames have passed, so two more seconds outlast the zone's 2 s but not the
        // slow's 30 s.
        f.Host.RunFor(2f);
        Assert.True(done);
        Assert.Equal(40f, u.MoveSpeedSlowPercent); // a unit still inside keeps the effect until it expires
    }

    [Fact]
    public void A_zone_of_the_enemy_side_hurts_allies_only()
    {
        using var f = new UnitField();
        var ally = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, true);
        var enemy = f.Walker(UnitField.Melee(hp: 100f), 0.2f, 0f, false);
        var zone = new GameObject("zone").AddComponent<AOEDamager>();
        zone.Initialize(false, 60f, 1f, null, null);

        f.Host.StepFrames(10);

        Assert.True(ally.CurrentHP < 100f);
        Assert.Equal(100f, enemy.CurrentHP);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_trail_hurts_units_hostile_to_its_owner_once_per_frame(bool ownerIsAlly, bool allyHurt)
    {
        using var f = new UnitField();
        var ally = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, true);
        var enemy = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, false);
        var go = new GameObject("trail");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        var collider = go.AddComponent<ParticleSystemCollider>();
        collider.DetectionRadius = 0.5f;
        collider.SetDamage(60f);
        collider.SetOwner(ownerIsAlly);
        ps.Emit(2);
        var ps2 = ps.LiveParticles.ToArray();
        ps2[0].Position = new Vector3(0.1f, 0f, 0f);
        ps2[1].Position = new Vector3(-0.1f, 0f, 0f); // both particles touch both units
        ps.SetParticles(ps2);

        f.Host.Step(1f / 60f);

        var hurt = allyHurt ? ally : enemy;
        var spared = allyHurt ? enemy : ally;
        // One frame at 60 per second costs 1 HP; counting both particles would leave 98.
        Assert.Equal(99f, hurt.CurrentHP, 3);
        Assert.Equal(100f, spared.CurrentHP, 3);
    }
}
