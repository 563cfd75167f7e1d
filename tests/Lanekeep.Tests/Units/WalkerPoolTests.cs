/*
 * Checks the pool that hands a walker's object out again after its life ends, by death or by a
 * clear. The tests spawn through UnitField, end the life, spawn again and check whether the same
 * object came back. They then look for what must not cross into the next life: old readings,
 * effect expiries, held targets, shots in flight, queued removals and network numbers. A death
 * needs steps and UpdateUM calls before the object is free, while a clear frees it at once.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Data;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;
using Lanekeep.Tests.Fakes;

namespace Lanekeep.Tests.Units;

public class WalkerPoolTests
{
    private static readonly SlowEffect LongSlow = new() { AssetName = "slow-long", SlowPercent = 40f, Duration = 10f };

    // Everything a walker carries from one life into the next if the pool forgets to reset it.
    private static readonly (string name, Func<MovingCharacterUnit, object?> read)[] Readings =
    {
        ("hit points", u => u.CurrentHP),
        ("displayed hit points", u => u.DisplayedHP),
        ("died", u => u.HasDied),
        ("status effects", u => u.CurrentStatusEffects.Count),
        ("stun", u => u.StunDuration),
        ("slow", u => u.MoveSpeedSlowPercent),
        ("damage buff", u => u.DamageBonus),
        ("move buff", u => u.MoveSpeedBonus),
        ("health buff", u => u.HealthBonus),
        ("attack speed buff", u => u.AttackSpeedBonus),
        ("target", u => u.Target),
        ("lane choice", u => u.TargetLane),
        ("state", u => u.CurrentState),
        ("animator state", u => u.CharacterAnimator?.GetInteger(AnimationKeys.CharacterState)),
        ("animation", u => u.CharacterAnimator?.CurrentStateName),
        ("lane", u => u.Lane),
        ("effect state", u => u.EffectState),
        ("tint", u => u.CharacterMat?.GetColor(MovingCharacterUnit.colorName)),
        ("tint strength", u => u.CharacterMat?.GetFloat(MovingCharacterUnit.lerpName)),
        ("flashing", u => u.IsFlashing),
        ("ready", u => u.IsReady),
        ("can move", u => u.CanMove),
        ("attack clock", u => u.AttackTimeCounter),
        ("root scale", u => u.Transform.LocalScale),
        ("sprites", u => u.AllSprites.Length),
        ("buff marker", u => u.Transform.Find(ObjectTags.ActiveBuff) is not null),
        ("network number", u => u.GetComponent<UnitNetworkView>()?.NetworkNumber ?? 0),
        ("network unit", u => u.GetComponent<UnitNetworkView>()?.Unit),
    };

    /// <summary>
    /// A walker without a network view reads as number 0 and unit null, the same as one whose view
    /// was cleared, so a fresh walker can be compared with a reused one that still carries the
    /// component.
    /// </summary>
    private static object?[] Read(MovingCharacterUnit u) => Array.ConvertAll(Readings, r => r.read(u));

    [Fact]
    public void A_reused_walker_carries_nothing_of_its_previous_life()
    {
        using var f = new UnitField();
        f.Host.Services.Provide<IRoomService>(new OfflineRoomService(f.Host));
        var data = UnitField.Melee(hp: 100f);
        // The baseline is a newly built walker, read before any step. It appears at x 2.8 and the
        // reused one at 3, and the lane is among the readings, so both places have to give the
        // same lane. Both are spawned not ready for the same reason.
        var fresh = Read(f.Walker(data, 2.8f, 3f, false, ready: false));

        var u = f.Walker(data, -2f, -5f, false);
        var foe = f.Walker(UnitField.Melee(), -2f, -5.3f, true);
        u.Target = foe;
        u.TargetLane = 0;
        u.ModifyVisibleHP(30f);
        u.ActivateStatusEffect(LongSlow, Vector2.Zero);
        u.ActivateStatusEffect(new StunEffect { AssetName = "stun", Duration = 10f }, Vector2.Zero);
        UnitTemplates.RegisterEffectVisual(f.Host, "test/buff");
        u.ActivateBuff(new DamageBuffEfect { AssetName = "dmg", DamageIncreaseMulti = 0.5f }, "test/buff");
        u.GameObject.AddComponent<UnitNetworkView>().Assign(u, 2001, 0);
        f.Host.Step(1f / 60f);
        Assert.NotEqual(fresh, Read(u)); // the life left marks that a reuse must clear

        u.KillUnit();
        // The condition itself runs the manager's pass, which carries the death to its end. The
        // cap of 240 steps makes a death that never ends fail here instead of hanging.
        Assert.True(f.Host.RunUntil(() => { f.Manager.UpdateUM(); return !u.GameObject.ActiveSelf; }, 240), "the death ends in the pool");
        var again = f.Walker(data, 3f, 3f, false, ready: false);

        Assert.Same(u, again);
        var now = Read(again);
        // Comparing one by one makes a failure name the reading that leaked.
        for (int i = 0; i < Readings.Length; i++) Assert.True(Equals(fresh[i], now[i]), $"{Readings[i].name}: fresh {fresh[i]}, reused {now[i]}");
        // Filed in the grid where it now stands, not where it fell.
        Assert.Same(again, f.Manager.GetClosestUnit(new Vector2(3f, 3f), true, out _, -1));
        // Four spawns, one taken from the pool: the baseline, the first life and the foe were all
        // built new.
        Assert.Equal(1, f.Manager.Pool.Reused);
    }

    [Fact]
    public void An_expiry_left_over_from_the_last_life_does_not_end_the_next_lifes_effect()
    {
        using var f = new UnitField();
        var data = UnitField.Melee();
        var u = f.Walker(data, 0f, 0f, true);
        // Shares LongSlow's AssetName, so the two lives' effects cannot be told apart by name.
        // This one's expiry is due at 0.5 s, inside the 60 frames stepped below, while the new one
        // runs for 10 s; a stale expiry would bring the slow to 0.
        u.ActivateStatusEffect(new SlowEffect { AssetName = LongSlow.AssetName, SlowPercent = 40f, Duration = 0.5f }, Vector2.Zero);
        f.Manager.ClearPlayerSpawns();

        var again = f.Walker(data, 0f, 0f, true);
        Assert.Same(u, again);
        again.ActivateStatusEffect(LongSlow, Vector2.Zero);
        f.Host.StepFrames(60);
        Assert.Equal(40f, again.MoveSpeedSlowPercent);
    }

    /// <summary>
    /// The next life takes over the last life's set of effects only once none of its expiries is still to come: an
    /// expiry of the same effect from the last life must not cut the next life's short.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void The_same_effect_in_the_next_life_lasts_its_own_time(float nextLifeAfter)
    {
        // Traced in frames, the old expiry falls at 30. Reused at 15, the new slow ends at 45:
        // still on at 39, gone at 51. Reused at 36, the old expiry has already run and the new
        // slow ends at 66: on at 60, gone at 72.
        using var f = new UnitField();
        var data = UnitField.Melee();
        var slow = new SlowEffect { AssetName = "slow-short", SlowPercent = 40f, Duration = 0.5f };
        var u = f.Walker(data, 0f, 0f, true);
        u.ActivateStatusEffect(slow, Vector2.Zero);
        f.Manager.ClearPlayerSpawns();
        f.Host.StepFrames((int)MathF.Round(nextLifeAfter * 60f));

        var again = f.Walker(data, 0f, 0f, true);
        Assert.Same(u, again);
        again.ActivateStatusEffect(slow, Vector2.Zero);
        f.Host.StepFrames(24);
        Assert.Equal(40f, again.MoveSpeedSlowPercent);
        f.Host.StepFrames(12);
        Assert.Equal(0f, again.MoveSpeedSlowPercent);
    }

    /// <summary>
    /// A walker keeps the sets of a few past lives: a later life takes over one whose expiries have all run, never
    /// an older one still waiting on the clock, whose expiry would cut the later life's effect short.
    /// </summary>
    [Fact]
    public void A_later_life_takes_over_only_a_set_with_no_expiry_still_to_come()
    {
        using var f = new UnitField();
        var data = UnitField.Melee();
        var slow = new SlowEffect { AssetName = "slow-long", SlowPercent = 40f, Duration = 1f };
        var brief = new SlowEffect { AssetName = "slow-brief", SlowPercent = 20f, Duration = 0.3f };
        var u = f.Walker(data, 0f, 0f, true);
        u.ActivateStatusEffect(slow, Vector2.Zero); // this life's expiry comes at 1 s
        f.Manager.ClearPlayerSpawns();
        var second = f.Walker(data, 0f, 0f, true);
        Assert.Same(u, second);
        second.ActivateStatusEffect(brief, Vector2.Zero); // and this one's at 0.3 s
        f.Manager.ClearPlayerSpawns();
        // At frame 30 the second life's expiry, due at 18, has run, but the first life's, due at
        // 60, has not, so only the second set is free to be taken over.
        f.Host.StepFrames(30);

        var third = f.Walker(data, 0f, 0f, true);
        Assert.Same(u, third);
        third.ActivateStatusEffect(slow, Vector2.Zero); // lasts to 1.5 s
        f.Host.StepFrames(42); // past the first life's expiry at 1 s
        Assert.Equal(40f, third.MoveSpeedSlowPercent);
        f.Host.StepFrames(24);
        Assert.Equal(0f, third.MoveSpeedSlowPercent);
    }

    [Theory]
    [InlineData(UnitField.MeleeVisual, UnitField.MeleeVisual, true)]
    [InlineData(UnitField.MeleeVisual, UnitField.RangedVisual, false)]
    public void A_spawn_takes_a_free_walker_only_when_it_carries_the_same_visual(string first, string second, bool reused)
    {
        using var f = new UnitField();
        // Two separate data objects are used even when the visual matches, so reuse has to follow
        // from the visual and not from the data being the same instance. The walkers are allies,
        // which is why AllyPrefab decides.
        var a = new BaseUnitData(UnitField.Melee()) { AllyPrefab = first };
        var b = new BaseUnitData(UnitField.Melee()) { AllyPrefab = second };
        var u = f.Walker(a, 0f, 0f, true);
        var look = u.AllSprites;
        f.Manager.ClearPlayerSpawns();

        var next = f.Walker(b, 0f, 0f, true);
        Assert.Equal(reused, ReferenceEquals(u, next));
        Assert.Equal(reused, ReferenceEquals(look, next.AllSprites));
        Assert.True(next.GameObject.ActiveSelf);
    }

    [Fact]
    public void Warming_builds_inactive_walkers_that_later_spawns_take()
    {
        using var f = new UnitField();
        var data = UnitField.Melee();
        // The three warmed walkers serve the first three spawns and the fourth finds the pool
        // empty, so Reused ends at 3 and Built at 3 + 1 = 4. The enemy count of 4 shows that a
        // warmed walker is counted once.
        f.Manager.Pool.Warm(data, false, 3);
        Assert.Equal(3, f.Manager.Pool.FreeCount);
        for (int i = 0; i < 4; i++) f.Walker(data, i, 0f, false);
        Assert.Equal(3, f.Manager.Pool.Reused);
        Assert.Equal(4, f.Manager.Pool.Built);
        Assert.Equal(0, f.Manager.Pool.FreeCount);
        Assert.Equal(4, f.Manager.EnemiesRemaining);
    }

    // Kills the walker and steps until its death has ended and it waits in the pool.
    private static void DieIntoPool(UnitField f, MovingCharacterUnit u)
    {
        u.KillUnit();
        Assert.True(f.Host.RunUntil(() => { f.Manager.UpdateUM(); return !u.GameObject.ActiveSelf; }, 240), "the death ends in the pool");
    }

    [Fact]
    public void A_held_target_that_died_and_walks_again_is_no_longer_the_target()
    {
        using var f = new UnitField();
        // Still appearing (a stunned or pushed walker skips its choice the same way): it holds its target untouched.
        var hunter = f.Walker(UnitField.Melee(range: 0.5f), 0f, -1f, true, ready: false);
        var prey = f.Walker(UnitField.Melee(), 0f, -0.5f, false);
        hunter.Target = prey;
        DieIntoPool(f, prey);

        var again = f.Walker(UnitField.Melee(), 0f, -0.6f, false);
        // Distance 0.3 from the hunter, against 0.4 for the reused prey at (0, -0.6). Still
        // holding the old target would show as prey, a fresh choice as nearer.
        var nearer = f.Walker(UnitField.Melee(), 0.3f, -1f, false);
        Assert.Same(prey, again);
        Assert.Null(hunter.Target);

        hunter.OnReady();
        f.Manager.UpdateUM();
        Assert.Same(nearer, hunter.Target);
    }

    [Fact]
    public void A_shot_at_a_walker_whose_life_ends_in_flight_neither_follows_nor_hurts_its_next_life()
    {
        using var f = new UnitField();
        var archer = f.Walker(UnitField.Ranged(range: 6f), 0f, -3f, true, ready: false);
        var prey = f.Walker(UnitField.Melee(hp: 100f), 0f, 1f, false, ready: false);
        archer.Target = prey;
        var shot = f.Projectiles.SpawnProjectile(UnitField.Arrow(2f), true, new Vector2(0f, -3f), 1, archer.OnAttackComplete, 6f, prey.Position, prey, null, true);
        f.Host.StepFrames(5);

        f.Manager.ClearEnemies();
        // The next life stands at y -2.5 while the old one stood at y 1, so the sign of the
        // landing height tells which of them the shot went for.
        var again = f.Walker(UnitField.Melee(hp: 100f), 2.5f, -2.5f, false, ready: false);
        Assert.Same(prey, again);
        Assert.True(f.Host.RunUntil(() => shot.HasLanded, 600));

        Assert.Null(shot.Target);
        Assert.True(shot.Destination.Y > 0f, "it landed where the old life stood, not at the new one");
        Assert.Equal(again.MaxHP, again.DisplayedHP);
        // A landing without a target must not be taken for a blow on the castle.
        Assert.Empty(f.Game.CastleHits);
    }

    [Fact]
    public void Lists_of_held_walkers_drop_a_life_that_ended_and_know_the_next_life_as_new()
    {
        using var f = new UnitField();
        var data = UnitField.Melee();
        var gone = f.Walker(data, 0f, 0f, false);
        var stays = f.Walker(data, 1f, 0f, false);
        var held = new UnitRefList();
        held.Add(gone);
        held.Add(stays);
        DieIntoPool(f, gone);
        var again = f.Walker(data, 0f, 0f, false);
        Assert.Same(gone, again);

        Assert.False(held.Contains(again));
        // The ended life leaves a slot that reads as null, and it stays in the list until
        // RemoveGone takes it out. The same object then has to be added again to be held in its
        // new life.
        Assert.Null(held[0]);
        Assert.True(held.Contains(stays));
        held.RemoveGone();
        Assert.Equal(new MovingCharacterUnit?[] { stays }, held);
        held.Add(again);
        Assert.True(held.Contains(again));
    }

    [Fact]
    public void A_walker_cleared_away_while_dying_and_reused_at_once_stays_on_the_field()
    {
        using var f = new UnitField();
        var data = UnitField.Melee();
        var u = f.Walker(data, 0f, 0f, false);
        u.KillUnit();                      // its removal now waits for the end of the pass
        // The clear frees the walker while that removal is still queued, so the UpdateUM below
        // runs when the object is already in its next life. Acting on the old removal would take
        // the live walker off the list or out of the grid.
        f.Manager.ClearEnemies();
        var again = f.Walker(data, 0f, 1f, false);
        Assert.Same(u, again);

        f.Manager.UpdateUM();
        Assert.True(f.Manager.EnemyCharacterList.Contains(again));
        Assert.True(again.GameObject.ActiveSelf);
        Assert.Same(again, f.Manager.GetClosestUnit(new Vector2(0f, 1f), true, out _, -1));
    }

    [Fact]
    public void A_follower_walker_in_its_next_life_answers_only_to_its_new_number()
    {
        using var f = new UnitField();
        var room = TwoClientRoom.Follower();
        f.Host.Services.Provide<IRoomService>(room);
        f.Authority.CanUpdateLocally = false;
        f.Authority.IsInRoom = true;
        var owner = new RemoteCallInfo(room.Other, 0);
        var data = UnitField.Melee();
        var u = f.Walker(data, 0f, 0f, false);
        var view = u.GameObject.AddComponent<UnitNetworkView>();
        view.Assign(u, 2001, room.Other.ActorNumber);
        room.Object(2001).OnRemoteCall(UnitNetworkView.OnDeathCall, Array.Empty<object?>(), owner);
        Assert.True(f.Host.RunUntil(() => { f.Manager.UpdateUM(); return !u.GameObject.ActiveSelf; }, 240));
        Assert.Throws<KeyNotFoundException>(() => room.Object(2001));

        var again = f.Walker(data, 0f, 0f, false);
        Assert.Same(u, again);
        // The component stays on the object between lives, but its number is given up with the
        // life: 2001 no longer resolves in the room, and the view holds 0 until Assign gives it
        // 2002.
        Assert.Equal(0, view.NetworkNumber);
        view.Assign(again, 2002, room.Other.ActorNumber);
        Assert.Same(view, room.Object(2002));
        Assert.Throws<KeyNotFoundException>(() => room.Object(2001));

        room.Object(2002).OnRemoteCall(UnitNetworkView.OnDeathCall, Array.Empty<object?>(), owner);
        Assert.True(again.HasDied);
    }
}
