/*
 * Runs fights from spawn to death by stepping the host until a condition holds or a frame limit is
 * reached. A PassDriver object calls the unit manager's pass from its Update, so every stepped
 * frame also advances the manager. The tests then read the outcome from the recorded deaths and
 * castle hits, the manager's lists and pool, and the live projectiles.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

/// <summary>Whole fights on the real unit visuals: appear, walk, attack and die all run on the animation events.</summary>
public class FightTests
{
    private sealed class PassDriver : Behaviour
    {
        public UnitManager Manager = null!;

        protected override void Update() => Manager.UpdateUM();
    }

    /// <summary>
    /// Call it before stepping: the manager is assigned right after the component is added, ahead
    /// of its first Update.
    /// </summary>
    private static void Drive(UnitField f) => new GameObject("driver").AddComponent<PassDriver>().Manager = f.Manager;

    [Fact]
    public void Two_walkers_meet_fight_and_the_survivor_strikes_the_castle()
    {
        using var f = new UnitField();
        Drive(f);
        // At 30 damage a hit the strong unit needs four hits for 100 HP, while the weak one needs
        // twenty at 5, which settles the winner.
        var strong = f.Walker(UnitField.Melee(damage: 30f, hp: 100f, speed: 2f), 0f, -2f, true, ready: false);
        var weak = f.Walker(UnitField.Melee(damage: 5f, hp: 100f, speed: 2f), 0f, 2f, false, ready: false);

        Assert.True(f.Host.RunUntil(() => strong.IsReady && weak.IsReady, 60), "the appear clip makes units ready");
        Assert.True(f.Host.RunUntil(() => weak.HasDied, 60 * 10));
        Assert.Equal(new[] { weak }, f.Game.Deaths);
        Assert.True(f.Manager.EnemyCharacterList.Contains(weak)); // it died in an animation event: out at the next pass
        f.Host.Step(1f / 60f);
        Assert.False(f.Manager.EnemyCharacterList.Contains(weak));
        Assert.True(strong.IsAlive);
        Assert.True(strong.DisplayedHP < 100f, "the weak unit landed hits before it fell");

        Assert.True(f.Host.RunUntil(() => !weak.GameObject.ActiveSelf, 120), "the death clip ends in the pool");
        Assert.Equal(1, f.Manager.Pool.FreeCount);
        Assert.True(f.Host.RunUntil(() => f.Game.CastleHits.Count > 0, 60 * 10));
        Assert.Equal((30f, 0f, true), f.Game.CastleHits[0]);
    }

    [Fact]
    public void An_archer_shoots_a_walker_down_with_flying_arrows()
    {
        using var f = new UnitField();
        Drive(f);
        // The walker starts 6 units away and the range is 4, so it has to come closer before it
        // can be shot.
        var archer = f.Stationary(UnitField.Ranged(damage: 25f, range: 4f, travel: 8f), 0f, -7f);
        var walker = f.Walker(UnitField.Melee(hp: 100f, speed: 1f), 0f, -1f, false, ready: false);
        int mostArrows = 0;

        Assert.True(f.Host.RunUntil(() =>
        {
            // Arrows are short-lived, so the peak is sampled while the fight runs instead of
            // counted afterwards.
            mostArrows = Math.Max(mostArrows, f.Projectiles.ActiveProjectiles.Count);
            return walker.HasDied;
        }, 60 * 20));

        Assert.True(mostArrows >= 1);
        Assert.Equal(Constants.CharacterDeathState, walker.CurrentState);
        Assert.Empty(f.Game.CastleHits);
        // Passes when the archer has no target or still holds a dead one.
        Assert.Null(archer.Target is { } t && t.IsAlive ? t : null);
    }
}
