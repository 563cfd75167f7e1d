/*
 * Checks slows, stuns, knockbacks, buffs and hit flashes on walking units. A test activates an
 * effect on a unit, lets the host run so that its timers and slides advance, and then reads the
 * unit's derived values: speed, movement flag, effect state and list of active effects. Walking
 * itself needs UpdateUM on the unit manager, which the tests call by hand after a host step. Many
 * tests also check the end of an effect, because a leftover flag or list entry would block or
 * distort the next one.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

public class StatusEffectTests
{
    /// <summary>
    /// The percentage goes into the asset name, so slows of different strength count as different
    /// effects and can be active together.
    /// </summary>
    private static SlowEffect Slow(float percent, float duration = 2f) => new() { AssetName = $"slow{percent}", SlowPercent = percent, Duration = duration };

    /// <summary>
    /// The percentages are summed before they are applied: 30 + 50 = 80 leaves 0.2 of the speed,
    /// where multiplying the factors would leave 0.35. A sum above 100, such as 70 + 50, is held at
    /// zero speed.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 30f }, 0.7f)]
    [InlineData(new float[] { 30f, 50f }, 0.2f)]
    [InlineData(new float[] { 70f, 50f }, 0f)]
    public void Slows_add_up_and_never_walk_a_unit_backwards(float[] percents, float speedFactor)
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(speed: 2f), 0f, 0f, true);
        foreach (var p in percents) u.ActivateStatusEffect(Slow(p), Vector2.Zero);

        Assert.Equal(2f * speedFactor, u.MoveSpeed, 4);
        f.Host.Step(1f / 60f);
        f.Manager.UpdateUM();
        // At zero speed the unit must also be idle, not walking on the spot; the other cases only
        // have to move up the lane.
        if (speedFactor == 0f)
        {
            Assert.Equal(Vector3.Zero, u.Transform.Position);
            Assert.Equal(Constants.CharacterIdleState, u.CurrentState);
        }
        else Assert.True(u.Transform.Position.Y > 0f);
    }

    [Fact]
    public void The_same_slow_asset_applies_once()
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(), 0f, 0f, true);
        var slow = Slow(30f);
        u.ActivateStatusEffect(slow, Vector2.Zero);
        // A second activation of the same object is ignored, so the slow stays at 30 and does not
        // become 60.
        u.ActivateStatusEffect(slow, Vector2.Zero);
        Assert.Equal(30f, u.MoveSpeedSlowPercent);
        Assert.Equal(Constants.CharacterSlowState, u.EffectState);
    }

    [Fact]
    public void Effects_expire_on_real_time_while_the_game_is_paused()
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(), 0f, 0f, true);
        var stun = new StunEffect { AssetName = "stun", Duration = 1f };
        var slow = Slow(40f, 0.5f);
        // With the time scale at zero, a timer that counts scaled game time would never finish.
        Time.TimeScale = 0f;

        u.ActivateStatusEffect(stun, Vector2.Zero);
        u.ActivateStatusEffect(slow, Vector2.Zero);
        Assert.True(u.StunDuration > 0f);

        // At 0.55 seconds the slow of 0.5 has run out and the stun of 1 has not; the next half
        // second passes the end of the stun too. The effects therefore expire independently of
        // each other.
        f.Host.RunFor(0.55f);
        Assert.Equal(0f, u.MoveSpeedSlowPercent);
        Assert.True(u.StunDuration > 0f);
        f.Host.RunFor(0.5f);
        Assert.Equal(0f, u.StunDuration);
        Assert.Equal(0, u.EffectState);
        Assert.Empty(u.CurrentStatusEffects);
    }

    [Fact]
    public void A_stunned_unit_stands_still()
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(), 0f, 0f, true);
        u.ActivateStatusEffect(new StunEffect { AssetName = "stun", Duration = 5f }, Vector2.Zero);
        // Ten frames are about 0.17 seconds, well within the stun, and UpdateUM gives the unit a
        // chance to walk in each of them.
        for (int i = 0; i < 10; i++) { f.Host.Step(1f / 60f); f.Manager.UpdateUM(); }
        Assert.Equal(Vector3.Zero, u.Transform.Position);
        Assert.Equal(Constants.CharacterStunState, u.EffectState);
    }

    /// <summary>
    /// The push runs from the source towards the unit, and only its y part is applied. In the third
    /// case the direction is (0.4, 0.4), normalised to about 0.707 each, so a distance of 1 moves
    /// the unit 0.707 up. The first two would reach 10 and -10.5 without the clamp at 8 and -8.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 6f, 7f, 3f, 8f)]       // pushed up, clamped at the opposing line
    [InlineData(0.3f, -6.5f, -7.5f, 3f, -8f)] // pushed down, clamped at the castle line
    [InlineData(-0.1f, -0.4f, 0f, 1f, 0.70710677f)] // from the side: only the y share of the push is used
    public void Knockback_pushes_only_along_the_lane_and_stops_at_the_end_lines(float fromX, float fromY, float unitY, float distance, float expectedY)
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(), 0.3f, unitY, false);
        // Speed 20 for 0.2 seconds covers 4 units, enough for the longest push here, so the
        // duration does not cut it short.
        var push = new KnockbackEffect { AssetName = "push", Duration = 0.2f, KnockbackDistance = distance, KnockbackSpeed = 20f };
        var from = new Vector2(fromX, fromY);

        u.ActivateStatusEffect(push, from);
        Assert.False(u.CanMove);
        // A push during another must be ignored; if it were accepted, its duration of 5 would
        // still hold the unit when the checks run.
        u.ActivateStatusEffect(new KnockbackEffect { AssetName = "second", Duration = 5f, KnockbackDistance = 9f, KnockbackSpeed = 1f }, from);
        f.Host.RunFor(1f);

        Assert.Equal(0.3f, u.Transform.Position.X);
        Assert.Equal(expectedY, u.Transform.Position.Y, 4);
        Assert.True(u.CanMove);
        Assert.Empty(u.CurrentStatusEffects);
    }

    /// <summary>
    /// A push cut short and the next push on the unit: the next one slides from where the first stopped to its own
    /// end, and the first never moves the unit again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_push_cut_short_leaves_the_next_push_alone(int pushes)
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(), 0f, 0f, false);
        float expected = 0f;
        for (int i = 0; i < pushes; i++)
        {
            // Slow and long on purpose: after half a second at speed 1 the unit has moved about
            // 0.5 of its 3 units, so the removal interrupts a slide in progress. The source lies
            // below the unit, so it pushes up.
            var slow = new KnockbackEffect { AssetName = "slow" + i, Duration = 5f, KnockbackDistance = 3f, KnockbackSpeed = 1f };
            u.ActivateStatusEffect(slow, new Vector2(0f, u.Transform.Position.Y - 1f));
            f.Host.RunFor(0.5f);
            u.RemoveStatusEffect(slow);
            Assert.True(u.CanMove);
            Assert.False(u.IsKnockedBack);
            float stoppedAt = u.Transform.Position.Y;
            Assert.InRange(stoppedAt - expected, 0.3f, 0.7f);

            var fast = new KnockbackEffect { AssetName = "fast" + i, Duration = 0.2f, KnockbackDistance = 1f, KnockbackSpeed = 20f };
            // This push comes from above and goes the other way, so a slide left over from the
            // first would show as a wrong end position.
            u.ActivateStatusEffect(fast, new Vector2(0f, stoppedAt + 1f));
            f.Host.RunFor(1f);
            // Each round starts where the last one ended: from 0 the unit goes up to about 0.5,
            // then down to about -0.5, and so on.
            expected = stoppedAt - 1f;
            Assert.Equal(expected, u.Transform.Position.Y, 4);
            Assert.True(u.CanMove);
            Assert.Empty(u.CurrentStatusEffects);
        }
    }

    [Fact]
    public void Immune_units_ignore_their_effects()
    {
        using var f = new UnitField();
        var data = new BaseUnitData(UnitField.Melee()) { CanBeKnockedback = false, CanBeStunned = false, CanBeSlowed = false };
        var u = f.Walker(data, 0f, 0f, false);

        // The source lies below the unit, so a push that was not refused would move it up the
        // lane.
        u.ActivateStatusEffect(new KnockbackEffect { AssetName = "push", Duration = 1f, KnockbackDistance = 2f, KnockbackSpeed = 5f }, new Vector2(0f, -1f));
        u.ActivateStatusEffect(new StunEffect { AssetName = "stun", Duration = 1f }, Vector2.Zero);
        u.ActivateStatusEffect(Slow(50f), Vector2.Zero);
        f.Host.RunFor(0.5f);

        Assert.Equal(Vector3.Zero, u.Transform.Position);
        Assert.True(u.CanMove);
        Assert.Empty(u.CurrentStatusEffects);
        Assert.Equal(0, u.EffectState);
    }

    /// <summary>
    /// None of these speeds can carry the unit anywhere, and dividing a distance by them gives no
    /// usable time. The unit stays where it is, is held for the 0.3 seconds of the effect and is
    /// then released, with a warning that names the asset.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_knockback_without_usable_speed_holds_the_unit_for_its_duration(float speed)
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(), 0f, 0f, false);

        u.ActivateStatusEffect(new KnockbackEffect { AssetName = "stuck", Duration = 0.3f, KnockbackDistance = 2f, KnockbackSpeed = speed }, new Vector2(0f, -1f));
        f.Host.RunFor(0.35f);

        Assert.True(u.CanMove);
        Assert.Equal(Vector3.Zero, u.Transform.Position);
        Assert.True(f.Host.Log.Contains("Content warning: Knockback 'stuck'"));
    }

    [Fact]
    public void Removing_a_zone_effect_early_ends_it_at_once()
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(), 0f, 0f, false);
        var slow = Slow(50f, 10f);
        u.ActivateStatusEffect(slow, Vector2.Zero);

        // Nearly all of the 10 seconds remain, so only the removal can have ended the slow.
        u.RemoveStatusEffect(slow);

        Assert.Equal(0f, u.MoveSpeedSlowPercent);
        Assert.Equal(0, u.EffectState);
        // The same object must work again after its removal; a stale entry in the active list
        // would make this look like a duplicate and be ignored.
        u.ActivateStatusEffect(slow, Vector2.Zero);
        Assert.Equal(50f, u.MoveSpeedSlowPercent);
    }

    [Fact]
    public void Removing_one_of_two_buffs_removes_the_marker_and_health_buffs_scale_only_the_bar()
    {
        using var f = new UnitField();
        UnitVisuals.Sprites = null;
        // The marker is built from the template registered under this key, which must match the
        // one passed to ActivateBuff.
        f.Host.Templates.Register("buffmark", root => root.AddComponent<Lanekeep.Engine.Rendering.SpriteRenderer>());
        var u = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, true);
        var health = new HealthBuffEffect { AssetName = "hp", MaxHealthMulti = 0.5f };
        var damage = new DamageBuffEfect { AssetName = "dmg", DamageIncreaseMulti = 1f };

        u.ActivateBuff(health, "buffmark");
        u.ActivateBuff(damage, "buffmark");
        // The multiplier is added to one: 100 × 1.5 = 150 for the maximum and the bar, while the
        // hit points stay at 100. Likewise the damage of 10 doubles to 20 with a multiplier of 1.
        Assert.Equal(150f, u.MaxHP, 3);
        Assert.Equal(150f, u.DisplayedHP, 3);
        Assert.Equal(100f, u.CurrentHP, 3);
        Assert.Equal(20f, u.Damage, 3);
        Assert.NotNull(u.Transform.Find(Constants.ActiveBuffTag));

        u.RemoveBuff(damage);

        // The two buffs share one marker, which goes with the first removal although the health
        // buff keeps working.
        Assert.Null(u.Transform.Find(Constants.ActiveBuffTag));
        Assert.Equal(10f, u.Damage, 3);
        Assert.Equal(150f, u.MaxHP, 3);
    }

    /// <summary>
    /// No frame runs between the hit and the checks, so with an unusable duration the flash must be
    /// over within the call itself, leaving the blend at zero and a warning in the log.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_flash_without_usable_duration_never_hangs(float duration)
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, false);
        u.FlashDuration = duration;

        u.ModifyVisibleHP(5f);

        Assert.False(u.IsFlashing);
        Assert.Equal(0f, u.CharacterMat!.GetFloat(MovingCharacterUnit.lerpName));
        Assert.True(f.Host.Log.Contains("Content warning: Flash duration"));
    }

    [Fact]
    public void A_hit_flashes_white_and_returns_to_the_effect_tint()
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, false);
        u.FlashDuration = 0.05f;
        // The slow lasts 10 seconds, far longer than the flash, so its tint is still due when the
        // flash ends.
        u.ActivateStatusEffect(Slow(20f, 10f), Vector2.Zero);

        u.ModifyVisibleHP(5f);
        f.Host.StepFrames(3);
        Assert.True(u.IsFlashing);
        // The small margin absorbs rounding as the blend fades towards the 0.5 of the tint.
        Assert.True(u.CharacterMat!.GetFloat(MovingCharacterUnit.lerpName) > 0.5f - 1e-3f);
        f.Host.StepFrames(10);

        Assert.False(u.IsFlashing);
        // Returning to a blend of 0, as for a unit without effects, would hide the slow for the
        // rest of its time.
        Assert.Equal(u.SlowedColour, u.CharacterMat.GetColor(MovingCharacterUnit.colorName));
        Assert.Equal(0.5f, u.CharacterMat.GetFloat(MovingCharacterUnit.lerpName));
    }
}
