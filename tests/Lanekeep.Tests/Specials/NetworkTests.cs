/*
 * Checks how special attacks behave when their steps travel as remote calls between two clients.
 * Each test builds a fixture and a room through Online, casts with a chosen network number, then
 * either taps and lets the room deliver, or feeds OnRemoteCall directly with a chosen sender.
 * Outcomes are read from damage lost, the view's count of rejected calls and the calls the room
 * recorded. The room has to be provided before the cast, which is why Online comes first in every
 * test.
 */
using System.Numerics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Specials;
using Lanekeep.Tests.Fakes;

namespace Lanekeep.Tests.Specials;

public class NetworkTests
{
    /// <summary>
    /// Turns IsVsAI off as well as providing the room, since the field starts out as a game against
    /// the computer.
    /// </summary>
    private static (SpecialFixture F, TwoClientRoom Room) Online(bool localIsMaster = true)
    {
        var f = new SpecialFixture();
        var room = new TwoClientRoom(localIsMaster);
        f.Host.Services.Provide<IRoomService>(room);
        f.Field.IsVsAI = false;
        return (f, room);
    }

    /// <summary>
    /// The id becomes the cast's network number: tests find it again in OwnerOf and in the recorded
    /// calls. A null spawn passes the cast unnoticed and fails at first use.
    /// </summary>
    private static T CastOnline<T>(SpecialFixture f, string cls, bool isAlly, int id, params (string, float)[] values) where T : SpecialAttackData =>
        (T)f.Projectiles.SpawnProjectile(f.Hero(SpecialFixture.Definition(cls, values), isAlly), id, -1)!;

    private static RemoteCallInfo From(RoomPlayer p) => new(p, 0);

    [Fact]
    public void CastersTaps_TravelThroughTheServer_AndStrikeWhenTheyComeBack()
    {
        var (f, room) = Online();
        using var _ = f;
        var s = CastOnline<ArcherV2Special>(f, nameof(ArcherV2Special), true, 2001);
        var foe = f.Walker(1f, 1f, isAlly: false);
        Assert.Equal(1, room.OwnerOf(2001));

        for (int i = 0; i < 3; i++) s.OnGroundTapped(new Vector2(1f, 1f));
        Assert.Equal(3, room.Calls.Count);
        Assert.All(room.Calls, c => Assert.Equal((2001, "PerformAttack", RemoteTarget.AllViaServer), (c.Number, c.Method, c.Target)));
        // The taps alone do no damage; the strike happens only when the call comes back. Three
        // delivered shots at 10 damage each then make 30.
        Assert.Equal(0f, SpecialFixture.Lost(foe));

        room.Deliver();
        Assert.Equal(30f, SpecialFixture.Lost(foe), 3);
    }

    [Fact]
    public void StepsFromAnyoneButTheCaster_OrBeyondTheCastsCount_AreDropped()
    {
        var (f, room) = Online();
        using var _ = f;
        var theirs = CastOnline<ArcherV2Special>(f, nameof(ArcherV2Special), false, 4001, ("MaxArrows", 2f));
        var view = theirs.NetworkView!;
        var ours = f.Walker(0f, 2f, isAlly: true);
        // An aim from the enemy caster lands with its y reversed, so −2 here strikes our walker
        // standing at y = 2.
        var at = new object?[] { 0f, -2f };

        view.OnRemoteCall("PerformAttack", at, From(room.LocalPlayer));
        Assert.Equal(0f, SpecialFixture.Lost(ours));

        // Of these three steps the first two use up MaxArrows = 2 and cost the walker 2 × 10 = 20;
        // the third is refused.
        view.OnRemoteCall("PerformAttack", at, From(room.Other));
        view.OnRemoteCall("PerformAttack", at, From(room.Other));
        view.OnRemoteCall("PerformAttack", at, From(room.Other));
        Assert.Equal(20f, SpecialFixture.Lost(ours), 3);

        view.OnRemoteCall("FireBomb", new object?[] { 0f, -2f, 1 }, From(room.Other));
        // The three refusals are the step from the local player, who is not the caster, the third
        // arrow beyond the count, and FireBomb, which this volley does not accept.
        Assert.Equal(3, view.RejectedCalls);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void NonFiniteAimPoints_AreRefused(float x, float y)
    {
        var (f, room) = Online();
        using var _ = f;
        var theirs = CastOnline<KingV2Special>(f, nameof(KingV2Special), false, 4002);
        theirs.NetworkView!.OnRemoteCall("PerformAttack", new object?[] { x, y }, From(room.Other));
        Assert.False(theirs.HasStruck);
        Assert.Equal(1, theirs.NetworkView.RejectedCalls);
    }

    [Fact]
    public void FarAimPoints_AreClampedIntoTheField_AndBombGrowthToTheRings()
    {
        var (f, room) = Online();
        using var _ = f;
        var theirs = CastOnline<BlueV2Special>(f, nameof(BlueV2Special), false, 4003);
        var edge = f.Walker(5f, -9f, isAlly: true);

        // The field's half extents are 5 and 9, so x = 1e9 ends at 5 and the reversed y at −9,
        // right on the walker. A growth of 1000 is held to the last ring, index RingCount − 1.
        theirs.NetworkView!.OnRemoteCall("FireBomb", new object?[] { 1e9f, 1e9f, 1000 }, From(room.Other));

        var bomb = theirs.Transform.GetChild(theirs.Transform.ChildCount - 1);
        Assert.Equal(new Vector3(5f, -9f, 0f), bomb.Position);
        Assert.Equal(theirs.RadiusAt(theirs.RingCount - 1), bomb.LocalScale.X, 3);
        Assert.True(SpecialFixture.Lost(edge) > 0f);
    }

    [Fact]
    public void TheTornadoEnd_IsTakenOnlyFromTheDecidingClient()
    {
        // With localIsMaster false the other player is the master, so caster and deciding client
        // differ: the local player's EndTornado leaves the cast active although it is the caster,
        // and the other player's ends it.
        var (f, room) = Online(localIsMaster: false);
        using var _ = f;
        var ours = CastOnline<MaceV2Special>(f, nameof(MaceV2Special), true, 2004, ("GrowTime", 0f));
        ours.TempAngle = 45f;
        ours.SetAngle();
        Assert.Contains(room.Calls, c => c.Method == "InitializeTornados" && c.Target == RemoteTarget.Others);

        ours.NetworkView!.OnRemoteCall("EndTornado", Array.Empty<object?>(), From(room.LocalPlayer));
        Assert.True(ours.IsActive);
        ours.NetworkView.OnRemoteCall("EndTornado", Array.Empty<object?>(), From(room.Other));
        Assert.False(ours.IsActive);
    }

    [Fact]
    public void ACallMadeWhileInitialising_WaitsForTheNetworkNumber()
    {
        var (f, room) = Online();
        using var _ = f;
        // The only ally slot filled is 1, so the field's pick is certain and the call's first
        // argument must be 1.
        f.Field.AllyHeroes[1] = f.Hero(SpecialFixture.Definition(nameof(CreepSpecialAttack)));
        var d = new Lanekeep.Game.Data.SpecialAttackDefinition(SpecialFixture.Definition(nameof(TowerRandomBuffSpecial)))
        {
            Buffs = new Lanekeep.Game.Data.StatusEffectBase[] { new Lanekeep.Game.Data.DamageBuffEfect { AssetName = "b", Duration = 3f } },
        };

        var s = (TowerRandomBuffSpecial)f.Projectiles.SpawnProjectile(f.Hero(d), 2005, -1)!;

        // The call is sent during the spawn itself, yet must already carry 2005; a call sent too
        // early would show a different number here.
        var call = Assert.Single(room.Calls);
        Assert.Equal((2005, "ActiaveEffect"), (call.Number, call.Method));
        Assert.Equal(1, call.Args[0]);
        room.Deliver();
        Assert.NotNull(s.BuffedHero);
    }
}
