using System.Numerics;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units.Projectiles;
using Lanekeep.Tests.Battle.Field;

namespace Lanekeep.Tests.Specials;

public class BattleCastTests
{
    /// <summary>In a practice battle an equal merge casts the hero's lane strike; a tap on the field aims it over the HUD.</summary>
    [Fact]
    public void EqualMergeCasts_AndATapOnTheFieldAimsIt()
    {
        using var f = new FieldFixture();
        int a = f.PlaceAt(FieldFixture.Ironbell, 0);
        int b = f.PlaceAt(FieldFixture.Ironbell, 4);
        f.Host.StepFrames(2);
        var pool = ((SpecialSpawner)f.Host.Services.Get<ISpecialSpawner>()).Pool;
        int idle = pool.IdleOf(nameof(BoarV2Special));

        f.DragSlot(a, b);

        var strike = Assert.IsType<BoarV2Special>(Assert.Single(ProjectileManager.Instance!.SpecialAttacks));
        Assert.True(strike.Overlay!.GameObject.ActiveInHierarchy);
        var lane = f.Gm.GetLanePosition(2);
        f.Input.Tap(f.ScreenOf(new Vector3(lane.X + 0.3f, 1f, 0f)));
        f.Host.StepFrames(3);

        Assert.True(strike.HasStruck);
        Assert.False(strike.Overlay.GameObject.ActiveInHierarchy);
        Assert.Equal(lane.X, strike.Destination.X, 3);
        // The finished strike leaves the field for the pool: hidden, and the pool holds one idle strike more than
        // it did during the cast, no more.
        Assert.True(f.Host.RunUntil(() => !ProjectileManager.Instance!.SpecialAttacks.Contains(strike), 60 * 30));
        f.Host.StepFrames(1);
        Assert.True(strike.IsRetired);
        Assert.False(strike.SpawnedWave!.ActiveSelf);
        Assert.False(strike.Overlay.GameObject.ActiveInHierarchy);
        Assert.Equal(Math.Max(idle, 1), pool.IdleOf(nameof(BoarV2Special)));
    }
}
