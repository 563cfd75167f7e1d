/*
 * Boots a battle, checks that the ports other layers use to reach it answer, and then that
 * destroying its controller withdraws them. Lane lookups are tested both ways, from position to
 * index and from index to position. A port that another provider has replaced in the meantime must
 * stay.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Battle;

public class BattlePortsTests
{
    /// <summary>
    /// Does nothing when called, as the test looks just at which object the service lookup returns.
    /// </summary>
    private sealed class OtherShake : ICameraShake
    {
        public void ShakeCamera() { }
    }

    [Fact]
    public void The_battle_offers_its_ports_while_its_controller_lives_and_takes_back_only_its_own()
    {
        using var f = new BattleFixture();
        var s = f.Host.Services;
        var lanes = s.Get<ILanes>();
        for (int i = 0; i < 3; i++) Assert.Equal(i, lanes.GetLane(f.Gm.AllyStartPoint.GetChild(i).Position));
        Assert.Equal(1, s.Get<ISpecialField>().GetLane(f.Gm.AllyStartPoint.GetChild(1).Position));
        Assert.Equal(f.Gm.AllyStartPoint.GetChild(2).Position, s.Get<IOpponentField>().GetLanePosition(2));
        Assert.True(s.Get<ICombatAuthority>().CanUpdateLocally);
        Assert.False(s.Get<ICastleMana>().ModifyCastleMP(float.MaxValue));

        // Another scene's port, provided before this controller is gone, must outlive its teardown.
        var other = new OtherShake();
        s.Provide<ICameraShake>(other);
        // The frames stepped after Destroy let the teardown run before the services are asked
        // again.
        EngineObject.Destroy(f.Gm.GameObject);
        f.Host.StepFrames(2);

        Assert.False(s.TryGet<ILanes>(out _));
        Assert.False(s.TryGet<ICastleHits>(out _));
        Assert.False(s.TryGet<IUnitDeaths>(out _));
        Assert.False(s.TryGet<ICombatAuthority>(out _));
        Assert.False(s.TryGet<ICastleMana>(out _));
        Assert.False(s.TryGet<ISpecialField>(out _));
        Assert.False(s.TryGet<IOpponentField>(out _));
        Assert.Same(other, s.Get<ICameraShake>());
    }
}
