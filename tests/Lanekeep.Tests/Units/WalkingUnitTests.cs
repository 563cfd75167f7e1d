/*
 * Checks what a walker does frame by frame on a small field: when it attacks, chases or heads for
 * the castle, how its sprites are ordered by depth, that it dies once, and how a following client
 * takes hit points, movement and death from the network. Frame is the clock for most tests.
 * Setting CanUpdateLocally to false turns the field into a follower, where local damage and kills
 * no longer count. Several tests write a state stream by hand, and the order is fixed: a Vector2
 * position, three floats, state, hit points, effect.
 */
using System.Numerics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;
using Lanekeep.Tests.Fakes;

namespace Lanekeep.Tests.Units;

public class WalkingUnitTests
{
    /// <summary>
    /// The host steps first, so the manager's pass sees time already advanced by 1/60 s. The
    /// per-frame amounts in the tests below follow from that step.
    /// </summary>
    private static void Frame(UnitField f)
    {
        f.Host.Step(1f / 60f);
        f.Manager.UpdateUM();
    }

    /// <summary>
    /// The range is inclusive: at a gap of exactly 0.5 the walker attacks, at 0.5001 it still
    /// walks. The enemy is spawned not ready so that it does not act and the gap stays the one
    /// given.
    /// </summary>
    [Theory]
    [InlineData(0.5f, Constants.CharacterAttackState)]
    [InlineData(0.5001f, Constants.CharacterWalkState)]
    public void Walkers_attack_at_exactly_their_attack_range(float gap, int expectedState)
    {
        using var f = new UnitField();
        var ally = f.Walker(UnitField.Melee(range: 0.5f), 0f, 0f, true);
        f.Walker(UnitField.Melee(range: 0.5f), 0f, gap, false, ready: false);

        Frame(f);

        Assert.Equal(expectedState, ally.CurrentState);
    }

    [Fact]
    public void A_walker_without_target_strikes_the_castle_from_exactly_its_range()
    {
        using var f = new UnitField();
        // Allies head for the castle at y 8, so from y 7.5 the distance is exactly the range of
        // 0.5. Without a unit to hit, the strike goes to the castle.
        var ally = f.Walker(UnitField.Melee(damage: 12f, range: 0.5f), 1f, 7.5f, true);

        Frame(f);
        Assert.Equal(Constants.CharacterAttackState, ally.CurrentState);
        Assert.False(ally.HasTarget);

        ally.MeleeAttack();
        Assert.Equal(new[] { (12f, 1f, true) }, f.Game.CastleHits);
    }

    [Fact]
    public void A_target_out_of_view_is_kept_and_chased_once_in_view()
    {
        using var f = new UnitField();
        var ally = f.Walker(UnitField.Melee(speed: 1f), 0f, 0f, true);
        // The gap is sqrt(1 + 20.25) = 4.61, beyond the view distance of 4, so the walker keeps
        // the target but goes straight up with x at 0.
        var enemy = f.Walker(UnitField.Melee(), 1f, 4.5f, false, ready: false);

        Frame(f);
        Assert.Same(enemy, ally.Target);
        Assert.Equal(0f, ally.Transform.Position.X);
        Assert.True(ally.Transform.Position.Y > 0f);

        // The target comes into view once the height left is at most sqrt(16 - 1) = 3.87, so after
        // a climb of about 0.63. At one unit per second that is 38 frames, within the loop's 60.
        // The 0.02 allowed below covers one frame's step of 1/60 = 0.0167.
        for (int i = 0; i < 60 && ally.Transform.Position.X == 0f; i++) Frame(f);
        Assert.True(ally.Transform.Position.X > 0f, "the unit turned towards its target once it came into view");
        Assert.True(Vector3.Distance(ally.Transform.Position, enemy.Transform.Position) <= 4f + 0.02f);
    }

    [Fact]
    public void Draw_order_follows_the_depth_when_the_unit_moves_or_its_sprites_change()
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(speed: 0f), 0f, 1f, true);
        Assert.NotEmpty(u.AllSprites);
        // A sprite's own order is kept as an offset on top of the depth, which is y times -1000
        // rounded half to even: y 1 gives -1000 and y -2.5 gives 2500, so units lower down get the
        // higher order.
        int Expected(int i) => u.OriginalSpriteSortingOrder[i] + Lanekeep.Engine.Mathematics.Rounding.HalfEven(u.Position.Y * -1000f);

        Frame(f);
        Frame(f); // standing still
        Assert.Equal(Expected(0), u.AllSprites[0].SortingOrder);

        u.Transform.Position = new Vector3(0f, -2.5f, 0f);
        Frame(f);
        for (int i = 0; i < u.AllSprites.Length; i++) Assert.Equal(Expected(i), u.AllSprites[i].SortingOrder);

        // A new sprite set (as a buff adds one) takes the depth at once, though the unit has not moved.
        var extra = u.GameObject.CreateChild("Extra").AddComponent<Lanekeep.Engine.Rendering.SpriteRenderer>();
        extra.SortingOrder = 7;
        u.AllSprites = u.AllSprites.Append(extra).ToArray();
        // The two arrays are paired by index and have to grow together. The new sprite should end
        // at 7 + 2500 = 2507.
        u.OriginalSpriteSortingOrder = u.OriginalSpriteSortingOrder.Append(7).ToArray();
        Frame(f);
        Assert.Equal(Expected(u.AllSprites.Length - 1), extra.SortingOrder);
    }

    [Fact]
    public void Orders_set_by_others_stand_until_the_depth_changes_and_sprites_that_left_keep_theirs()
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(speed: 0f), 0f, 1f, true);
        Assert.True(u.AllSprites.Length >= 3);
        int Depth() => Lanekeep.Engine.Mathematics.Rounding.HalfEven(u.Position.Y * -1000f);
        Frame(f);

        // Standing still: a direct write stands, the other sprites keep the depth.
        var written = u.AllSprites[0];
        written.SortingOrder = 123;
        Frame(f);
        Assert.Equal(123, written.SortingOrder);
        Assert.Equal(u.OriginalSpriteSortingOrder[1] + Depth(), u.AllSprites[1].SortingOrder);

        // A new depth brings every sprite back, the written one included.
        u.Transform.Position = new Vector3(0f, -1.25f, 0f);
        Frame(f);
        for (int i = 0; i < u.AllSprites.Length; i++) Assert.Equal(u.OriginalSpriteSortingOrder[i] + Depth(), u.AllSprites[i].SortingOrder);

        // A sprite that leaves the set, or is destroyed, keeps the order it had while the unit moves on.
        var left = u.AllSprites[^1];
        int leftOrder = left.SortingOrder;
        var destroyed = u.AllSprites[1];
        int destroyedOrder = destroyed.SortingOrder;
        // The destroyed sprite stays in the unit's array, as only the last one is cut off below,
        // so the depth update has to pass over a dead entry and still reach the others.
        Lanekeep.Engine.Core.EngineObject.Destroy(destroyed);
        u.AllSprites = u.AllSprites[..^1];
        u.OriginalSpriteSortingOrder = u.OriginalSpriteSortingOrder[..^1];
        Frame(f);
        u.Transform.Position = new Vector3(0f, 2.5f, 0f);
        Frame(f);
        Assert.Equal(leftOrder, left.SortingOrder);
        Assert.Equal(destroyedOrder, destroyed.SortingOrder);
        Assert.Equal(u.OriginalSpriteSortingOrder[0] + Depth(), u.AllSprites[0].SortingOrder);
    }

    [Fact]
    public void A_tower_focused_walker_ignores_hostile_units()
    {
        using var f = new UnitField();
        var data = new BaseUnitData(UnitField.Melee()) { IsTowerFocused = true };
        var ram = f.Walker(data, 0.5f, 0f, true);
        // The enemy stands only 0.3 away, well within view. The ram must still aim at the castle
        // straight ahead, keeping its own x of 0.5.
        f.Walker(UnitField.Melee(), 0.5f, 0.3f, false, ready: false);

        for (int i = 0; i < 10; i++) Frame(f);

        Assert.Null(ram.Target);
        Assert.Equal(Constants.CharacterWalkState, ram.CurrentState);
        Assert.Equal(new Vector3(0.5f, 8f, 0f), ram.OnlineTargetPosition);
        Assert.True(ram.Transform.Position.Y > 0.1f);
    }

    [Fact]
    public void Spent_hit_points_kill_at_the_next_bar_change_even_with_bar_left()
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, false);
        // Two hit point values are in play: CurrentHP is spent here while the bar still shows 100.
        // Taking 1 would leave 99 on the bar, yet the unit dies, because a bar change also heeds
        // CurrentHP.
        u.CurrentHP = 0f;

        u.ModifyVisibleHP(1f);

        Assert.Equal(new[] { u }, f.Game.Deaths);
        Assert.Equal(Constants.CharacterDeathState, u.CurrentState);
        Assert.False(u.IsReady);
        Assert.False(u.CanMove);
    }

    public static TheoryData<string> SecondBlows => new() { "bar", "kill", "mass kill", "landing" };

    [Theory]
    [MemberData(nameof(SecondBlows))]
    public void A_unit_dies_once(string blow)
    {
        using var f = new UnitField();
        var shooter = f.Walker(UnitField.Melee(), 0f, -1f, true);
        var u = f.Walker(UnitField.Melee(hp: 50f), 0f, 0f, false);
        u.KillUnit();
        float barAfterDeath = u.DisplayedHP;

        switch (blow)
        {
            case "bar": u.ModifyVisibleHP(10f); break;
            case "kill": u.KillUnit(); break;
            case "mass kill": f.Manager.KillUnits(false); break;
            // A blow already under way that lands on the dead unit. It must not kill again, nor
            // pass on to the castle, which the empty CastleHits confirms.
            case "landing": shooter.OnAttackComplete(u, true, null); break;
        }

        Assert.Equal(new[] { u }, f.Game.Deaths);
        Assert.Equal(barAfterDeath, u.DisplayedHP);
        Assert.Empty(f.Game.CastleHits);
    }

    [Fact]
    public void On_a_following_client_only_the_stream_changes_hit_points()
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, false);
        f.Authority.CanUpdateLocally = false;

        u.ModifyVisibleHP(30f);
        u.KillUnit();

        Assert.Equal(100f, u.DisplayedHP, 3);
        Assert.Empty(f.Game.Deaths);
    }

    [Fact]
    public void The_state_stream_arrives_mirrored_and_moves_the_follower()
    {
        using var f = new UnitField();
        var source = f.Walker(UnitField.Melee(hp: 100f), 1f, 2f, true);
        source.ModifyVisibleHP(40f);
        source.OnlineTargetPosition = new Vector3(1f, 3f, 0.5f);
        source.SetCharacterState(Constants.CharacterWalkState);
        var stream = new StateStream();
        stream.BeginWrite();
        source.WriteState(stream);

        // Switched only now, because the source needs local authority for its damage of 40 to
        // count; a follower would ignore it and send 100.
        f.Authority.CanUpdateLocally = false;
        var copy = f.Walker(UnitField.Melee(hp: 100f), 1f, -2f, false);
        stream.BeginRead();
        copy.ReadState(stream);

        // Mirroring flips y only: (1, 2) arrives as (1, -2) and the target (1, 3, 0.5) as (1, -3,
        // 0.5). Hit points are 100 - 40 = 60, and the drop brings up the bar and the flash.
        Assert.Equal(new Vector3(1f, -2f, 0f), copy.OnlineMovePosition);
        Assert.Equal(new Vector3(1f, -3f, 0.5f), copy.OnlineTargetPosition);
        Assert.Equal(Constants.CharacterWalkState, copy.CurrentState);
        Assert.Equal(60f, copy.DisplayedHP, 3);
        Assert.True(copy.HPDisplay!.GameObject.ActiveSelf);
        Assert.True(copy.IsFlashing);

        // The copy already stands at (1, -2), so a place further on is set by hand to make its
        // movement visible.
        copy.OnlineMovePosition = new Vector3(1f, -3f, 0f);
        Frame(f);
        Assert.True(copy.Transform.Position.Y < -2f);
    }

    /// <summary>
    /// Columns are x, y, state, hit points, effect and whether the values are taken. The first row
    /// is good and each other row spoils one value: a number that is not finite, a state or effect
    /// that is not accepted, or hit points outside 0 to the maximum of 100.
    /// </summary>
    public static TheoryData<float, float, int, float, int, bool> Streams => new()
    {
        { 1f, 2f, 1, 50f, 0, true },
        { float.NaN, 2f, 1, 50f, 0, false },
        { 1f, float.PositiveInfinity, 1, 50f, 0, false },
        { 1f, 2f, 9, 50f, 0, false },
        { 1f, 2f, 1, -1f, 0, false },
        { 1f, 2f, 1, 150f, 0, false },
        { 1f, 2f, 1, float.NaN, 0, false },
        { 1f, 2f, 1, 50f, 3, false },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Stream_values_are_checked_before_use(float x, float y, int state, float hp, int effect, bool applied)
    {
        using var f = new UnitField();
        f.Authority.CanUpdateLocally = false;
        var u = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, false);
        var stream = new StateStream();
        stream.BeginWrite();
        stream.Write(new Vector2(x, y));
        stream.Write(0f); stream.Write(0f); stream.Write(0f);
        stream.Write(state);
        stream.Write(hp);
        stream.Write(effect);
        stream.BeginRead();

        u.ReadState(stream);

        // One bad value rejects the whole stream: hit points of 150 must also keep the good
        // position out. Position (1, 2) would arrive mirrored as (1, -2).
        Assert.Equal(applied, u.DisplayedHP == 50f);
        Assert.Equal(applied, u.OnlineMovePosition == new Vector3(1f, -2f, 0f));
    }

    [Fact]
    public void Stream_values_are_not_applied_while_appearing_or_dying()
    {
        using var f = new UnitField();
        f.Authority.CanUpdateLocally = false;
        var appearing = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, false, ready: false);
        var stream = new StateStream();
        stream.BeginWrite();
        stream.Write(new Vector2(1f, 1f));
        stream.Write(0f); stream.Write(0f); stream.Write(0f);
        stream.Write(1); stream.Write(10f); stream.Write(0);
        stream.BeginRead();

        appearing.ReadState(stream);

        Assert.Equal(100f, appearing.DisplayedHP, 3);
    }

    [Fact]
    public void A_death_call_from_anyone_but_the_owner_is_dropped()
    {
        using var f = new UnitField();
        var room = new OfflineRoomService(f.Host);
        f.Host.Services.Provide<IRoomService>(room);
        var u = f.Walker(UnitField.Melee(), 0f, 0f, false);
        var view = u.GameObject.AddComponent<UnitNetworkView>();
        // With owner number 0, neither actor 2 nor the local player is taken for the owner, so
        // both calls are dropped and no death is recorded.
        view.Assign(u, 2001, 0);

        view.OnRemoteCall(UnitNetworkView.OnDeathCall, Array.Empty<object?>(), new RemoteCallInfo(new RoomPlayer(2, "x", "other", false), 0));
        view.OnRemoteCall(UnitNetworkView.OnDeathCall, Array.Empty<object?>(), new RemoteCallInfo(room.LocalPlayer, 0));

        Assert.Empty(f.Game.Deaths);
        Assert.False(u.HasDied);
    }

    [Fact]
    public void The_follower_takes_death_and_state_only_from_the_owner()
    {
        using var f = new UnitField();
        var room = TwoClientRoom.Follower();
        f.Host.Services.Provide<IRoomService>(room);
        f.Authority.CanUpdateLocally = false;
        f.Authority.IsInRoom = true;
        var u = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, false);
        var view = u.GameObject.AddComponent<UnitNetworkView>();
        view.Assign(u, 2001, room.Other.ActorNumber);
        var stranger = new RemoteCallInfo(new RoomPlayer(3, "s", "stranger", false), 0);
        var owner = new RemoteCallInfo(room.Other, 0);

        var stream = new StateStream();
        stream.BeginWrite();
        stream.Write(new System.Numerics.Vector2(0.5f, 1f));
        stream.Write(0f); stream.Write(0f); stream.Write(0f);
        stream.Write(Constants.CharacterWalkState); stream.Write(40f); stream.Write(0);
        stream.BeginRead();
        room.Object(2001).OnReadState(stream, stranger);
        Assert.Equal(100f, u.DisplayedHP, 3);
        // Rewound so that the owner delivers the very same values; the sender is the only thing
        // that differs from the refused read.
        stream.BeginRead();
        room.Object(2001).OnReadState(stream, owner);
        Assert.Equal(40f, u.DisplayedHP, 3);

        room.Object(2001).OnRemoteCall(UnitNetworkView.OnDeathCall, Array.Empty<object?>(), stranger);
        Assert.False(u.HasDied);
        room.Object(2001).OnRemoteCall(UnitNetworkView.OnDeathCall, Array.Empty<object?>(), owner);
        Assert.True(u.HasDied);
        Assert.Equal(new[] { u }, f.Game.Deaths);
        room.Object(2001).OnRemoteCall(UnitNetworkView.OnDeathCall, Array.Empty<object?>(), owner);
        Assert.Single(f.Game.Deaths);
    }

    [Fact]
    public void A_follower_unit_that_dies_by_the_stream_alone_leaves_the_registry_for_the_pool()
    {
        using var f = new UnitField();
        f.Authority.CanUpdateLocally = false;
        var u = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, false);
        var stream = new StateStream();
        stream.BeginWrite();
        stream.Write(new Vector2(0f, 0f));
        stream.Write(0f); stream.Write(0f); stream.Write(0f);
        // Death state with 0 hit points, and no death call follows: the stream alone has to start
        // the dying that ends with the unit inactive and out of the list.
        stream.Write(Constants.CharacterDeathState); stream.Write(0f); stream.Write(0);
        stream.BeginRead();

        u.ReadState(stream);
        Assert.True(f.Host.RunUntil(() => { f.Manager.UpdateUM(); return !u.GameObject.ActiveSelf; }, 120));

        Assert.False(f.Manager.EnemyCharacterList.Contains(u!));
    }

    [Fact]
    public void Network_spawning_sets_up_locally_and_nothing_answers_a_remote_initialize()
    {
        using var f = new UnitField();
        var room = TwoClientRoom.Follower();
        f.Host.Services.Provide<IRoomService>(room);
        // Occupies the spot where the next unit arrives, so that a placement made to avoid overlap
        // would show as an x other than 0.
        f.Walker(UnitField.Melee(), 0f, 0f, false);
        var u = (MovingCharacterUnit)f.Manager.SpawnOverNetwork(UnitField.Melee(hp: 70f), Vector3.Zero, false, false, 1, 1, true);
        var view = u.GameObject.AddComponent<UnitNetworkView>();
        view.Assign(u, 2003, room.Other.ActorNumber);

        room.Object(2003).OnRemoteCall("Initialize", new object?[] { 0, 5, 2, true }, new RemoteCallInfo(room.Other, 0));

        Assert.Equal(0f, u.Transform.Position.X); // no overlap placement
        Assert.True(f.Manager.EnemyCharacterList.Contains(u));
        Assert.Equal(1, u.Level);
        Assert.False(u.IsAlly);
        Assert.Equal(70f, u.CurrentHP);
    }

    [Fact]
    public void The_deciding_client_tells_the_other_of_a_death_once()
    {
        using var f = new UnitField();
        var room = TwoClientRoom.Follower();
        f.Host.Services.Provide<IRoomService>(room);
        // CanUpdateLocally is left untouched, so this client decides deaths itself; being in a
        // room is what gives it someone to tell. The second kill finds the unit dead and sends
        // nothing.
        f.Authority.IsInRoom = true;
        var u = f.Walker(UnitField.Melee(hp: 100f), 0f, 0f, false);
        u.GameObject.AddComponent<UnitNetworkView>().Assign(u, 2002, 0);

        u.KillUnit();
        u.KillUnit();

        Assert.Equal(new[] { (2002, UnitNetworkView.OnDeathCall, RemoteTarget.Others) }, room.Sent);
    }

    [Fact]
    public void Self_damage_wears_a_unit_down_every_frame()
    {
        using var f = new UnitField();
        // 60 damage a second is 1 per frame, so 10 hit points last 10 frames; the eleventh is
        // slack for rounding.
        var data = new BaseUnitData(UnitField.Melee(hp: 10f)) { SelfDPS = 60f };
        var u = f.Walker(data, 0f, 0f, true);

        for (int i = 0; i < 11 && !u.HasDied; i++) Frame(f);

        Assert.True(u.HasDied);
        Assert.Equal(new[] { u }, f.Game.Deaths);
    }
}
