/*
 * Casts the tap-aimed volley specials, the bomb special and the tower arrow against walkers placed
 * at known points, and checks who loses how much and when. Taps are collected until the arrow
 * limit is reached, and that last tap releases the volley. Other tests enter through AIPerform or
 * the calls used for an opponent's cast, where the sent point is mirrored in y. Damage figures
 * rest on a base of 10, so 50 percent costs 5. Most tests finish by running the host until the
 * cast's object is gone.
 */
using System.Numerics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Tests.Specials;

public class VolleyTests
{
    [Fact]
    public void ArcherArrows_FireAfterTheLastTap_HitOnImpact_ThenTheZoneBurnsAndTheCastEnds()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<ArcherV2Special>(nameof(ArcherV2Special), true, ("DamagePercent", 50f), ("AOEDamagePercent", 100f), ("AOEDuration", 1f));
        var foe = f.Walker(0f, 0f, isAlly: false);
        var friend = f.Walker(0.2f, 0f, isAlly: true);

        // The first two points lie close enough to the foe to hit it, while the third is far off.
        // Nothing may be lost before the third tap, because that one fires the volley.
        s.OnGroundTapped(new Vector2(0f, 0f));
        s.OnGroundTapped(new Vector2(0.3f, 0f));
        Assert.Equal("Tap to fire arrow (2/3)", s.RemainingArrowsText!.Text);
        Assert.Equal(0f, SpecialFixture.Lost(foe));

        s.OnGroundTapped(new Vector2(3.5f, 5f));
        // Two impacts of 50 % of 10 reach the foe at once.
        Assert.Equal(10f, SpecialFixture.Lost(foe), 3);
        // The friend stands 0.2 from the foe, inside the same impacts, so only its side spares it.
        Assert.Equal(0f, SpecialFixture.Lost(friend));

        // The zones burn for 1 s; the extra 0.2 s lets them finish, so the total is 10 from the
        // impacts plus about 20 from burning.
        f.Host.RunFor(0.2f + 1f);
        // Two zones of 10 per second for one second.
        Assert.InRange(SpecialFixture.Lost(foe), 10f + 19f, 10f + 21f);
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 300));
    }

    [Fact]
    public void OpponentsCopy_StrikesTheMirroredPoint_AndStillEnds()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<ArcherV2Special>(nameof(ArcherV2Special), false, ("AOEDuration", 0.1f), ("FadeDuration", 0.1f));
        // Both walkers belong to the local player, so position alone decides which one is hit: the
        // sent (1, -3) strikes at (1, 3).
        var mirrored = f.Walker(1f, 3f, isAlly: true);
        var asSent = f.Walker(1f, -3f, isAlly: true);

        s.PerformAttack(new Vector2(1f, -3f));

        Assert.True(SpecialFixture.Lost(mirrored) > 0f);
        Assert.Equal(0f, SpecialFixture.Lost(asSent));
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 120));
    }

    [Fact]
    public void ComputerArrows_AimAtThePlayersUnits_AndTheCastEnds()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<ArcherV2Special>(nameof(ArcherV2Special), false, ("MaxArrows", 2f), ("AOEDuration", 0.1f), ("FadeDuration", 0.1f));
        var a = f.Walker(-2f, -4f, isAlly: true);
        var b = f.Walker(2f, 1f, isAlly: true);

        // Two arrows for two units, and both must be hit. The strikes land where the units stand,
        // not at the mirrored points (-2, 4) and (2, -1).
        s.AIPerform();

        Assert.True(SpecialFixture.Lost(a) > 0f);
        Assert.True(SpecialFixture.Lost(b) > 0f);
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 120));
    }

    [Fact]
    public void TwoBombTapsOnOneSpot_GrowOneBomb_AndTheThirdTapFiresAfterTheDelay()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<BlueV2Special>(nameof(BlueV2Special));
        // At 1.8 this walker is outside the fresh bomb's radius of 1 but inside the grown radius
        // of 2, so its loss proves the growth counted.
        var nearEdge = f.Walker(1.8f, 0f, isAlly: false);

        s.OnGroundTapped(Vector2.Zero);
        s.OnGroundTapped(new Vector2(0.1f, 0f));
        Assert.Single(s.BombSpawnPoints);
        // BombRadius holds a growth step, not a length: 0 for a fresh bomb, 1 after the second
        // tap. RadiusAt turns the step into field units. ArrowCount still counts taps, so it is 2
        // with one bomb.
        Assert.Equal(1, s.BombRadius[0]);
        Assert.Equal(2f, s.RadiusAt(s.BombRadius[0]));
        Assert.Equal(2, s.ArrowCount);
        Assert.Equal("Tap to place bomb (2/3)", s.RemainingArrowsText!.Text);

        s.OnGroundTapped(new Vector2(-3f, 5f));
        Assert.Equal(2, s.BombSpawnPoints.Count);
        // Nothing has hit after 0.9 s and the hit is in by 1.1 s, which brackets the delay around
        // one second.
        f.Host.RunFor(0.9f);
        Assert.Equal(0f, SpecialFixture.Lost(nearEdge));
        f.Host.RunFor(0.2f);
        Assert.Equal(10f, SpecialFixture.Lost(nearEdge), 3);
        // One shake per bomb, not per tap: three taps made two bombs.
        Assert.Equal(2, f.Field.Shakes);
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 60));
    }

    [Fact]
    public void BombGrowth_StopsAtTheLastRing()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<BlueV2Special>(nameof(BlueV2Special), true, ("MaxArrows", 10f));
        // Nine taps stay below the limit of ten, so nothing fires. Counted without a cap the step
        // would be 8; it must stay at the last valid ring index.
        for (int i = 0; i < 9; i++) s.OnGroundTapped(Vector2.Zero);
        Assert.Equal(s.RingCount - 1, s.BombRadius[0]);
    }

    [Fact]
    public void ComputerBombs_CompareWithThePlainCount()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<BlueV2Special>(nameof(BlueV2Special), false, ("MaxArrows", 2f));
        f.Walker(0f, -2f, isAlly: true);
        f.Walker(0.5f, -2f, isAlly: true);

        s.AIPerform();

        // Half a unit apart is not "near" a fresh bomb of count 0, though it lies inside its radius of 1.
        Assert.Equal(2, s.BombSpawnPoints.Count);
    }

    [Fact]
    public void TowerArrow_FliesFromTheShootPoint_AndHitsTheCastersEnemies()
    {
        using var f = new SpecialFixture();
        var d = SpecialFixture.Definition(nameof(ArcherTowerSpecial), ("DamagePercent", 200f));
        var tower = f.Hero(d, isAlly: false, at: new Vector2(3f, 7f));
        // The shoot point hangs below the spawned character and has to exist before the cast,
        // since the arrow must start from it.
        var shoot = new Lanekeep.Engine.Core.GameObject("ShootPoint", tower.SpawnedCharacter!.Transform);
        shoot.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var s = f.Cast<ArcherTowerSpecial>(tower);
        var player = f.Walker(-1f, 2f, isAlly: true);
        var own = f.Walker(-1f, 2.2f, isAlly: false);

        // The opponent aimed at (−1, −2) in its own view.
        s.RemoteFireArrows(new Vector2(-1f, -2f));
        var arrow = Assert.Single(f.Projectiles.ActiveProjectiles);
        var sp = shoot.Transform.Position;
        Assert.Equal(new Vector2(sp.X, sp.Y), arrow.StartPosition);
        Assert.True(sp.Y > 7f);

        Assert.True(f.Host.RunUntil(() => SpecialFixture.Lost(player) > 0f, 200));
        // 200 % of 10 is 20, dealt once. The caster's own unit stands only 0.2 away from the
        // target and loses nothing.
        Assert.Equal(20f, SpecialFixture.Lost(player), 3);
        Assert.Equal(0f, SpecialFixture.Lost(own));
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 10));
    }

    [Fact]
    public void TowerLandingWithoutItsPoint_IsAnError()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<ArcherTowerSpecial>(nameof(ArcherTowerSpecial));
        // The landing handler gets an empty dictionary. It must throw instead of striking some
        // default point.
        var e = Assert.Throws<InvalidOperationException>(() => s.OnArrowReachedDestination(null, false, new Dictionary<string, object>()));
        Assert.Equal("Missing additional data", e.Message);
    }

    [Fact]
    public void SlowMotion_EndsAfterItsRealTimeLimit_EvenWhileAiming()
    {
        using var f = new SpecialFixture();
        Constants.CurrentSceneType = SceneTypeEnum.Wave;
        var s = f.Cast<ArjunSpecialAttack1>(nameof(ArjunSpecialAttack1));
        Assert.Equal(0.1f, Time.TimeScale, 4);
        Assert.Equal("Tap to cast the arrow\n0/5", s.PromptText!.Text);

        // RunFor counts real seconds, so slow motion ends between 4.9 and 5.0 s plus slack.
        // Measured in game time at scale 0.1, five seconds would take fifty.
        f.Host.RunFor(4.9f);
        Assert.Equal(0.1f, Time.TimeScale, 4);
        f.Host.RunFor(0.2f);
        Assert.Equal(1f, Time.TimeScale);
        // Only the slow motion times out; the cast stays alive with no arrow tapped.
        Assert.True(f.IsLive(s));
    }

    [Fact]
    public void SlowMotionArrows_FallFromTheFarLine_OnEveryTappedPoint()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<ArjunSpecialAttack1>(nameof(ArjunSpecialAttack1), true, ("MaxArrows", 2f), ("DamagePercent", 150f));
        var a = f.Walker(-1f, 0f, isAlly: false);
        var b = f.Walker(2f, 3f, isAlly: false);

        s.OnGroundTap(new Vector2(-1f, 0f));
        // MaxArrows is 2, so this tap completes the volley. Each foe then takes one arrow of 150 %
        // of 10, which is 15.
        s.OnGroundTap(new Vector2(2f, 3f));
        Assert.All(f.Projectiles.ActiveProjectiles, p => Assert.Equal(8f, p.StartPosition.Y));

        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 300));
        Assert.Equal(15f, SpecialFixture.Lost(a), 3);
        Assert.Equal(15f, SpecialFixture.Lost(b), 3);
    }

    [Fact]
    public void SlowMotionVolley_ShowsNoOverlayOnTheOtherClient()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<ArjunSpecialAttack1>(nameof(ArjunSpecialAttack1), false);
        // The overlay object exists on the opponent's copy but stays hidden, and the copy is gone
        // after one frame.
        Assert.False(s.Overlay!.GameObject.ActiveInHierarchy);
        f.Host.StepFrames(1);
        Assert.False(f.IsLive(s));
    }
}
