using System.Numerics;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

public class StandingPoolTests
{
    // A placed hero taken off comes back for the next placement of the same visual once the frame's removals
    // have run, with nothing of its last placement; taken before they ran, the placement gets a new one. Either
    // way the removal asked for by the old placement never takes the new one off the field.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_retired_standing_attacker_comes_back_clean_and_the_old_removal_spares_the_new_placement(bool removalsRanFirst)
    {
        using var f = new UnitField();
        var data = UnitField.Ranged(range: 3f);
        var hero = f.Stationary(data, 0f, -7f);
        var enemy = f.Walker(UnitField.Melee(), 0f, -5f, false, ready: false);
        f.Host.Step(1f / 60f);
        hero.TryAttack(f.Manager);
        Assert.Same(enemy, hero.Target);
        hero.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        hero.DamageBonus = 3f;

        f.Manager.DisableUnit(hero, true);
        f.Manager.RetireStanding(hero);
        Assert.False(hero.GameObject.ActiveSelf);
        if (removalsRanFirst) f.Manager.UpdateUM();
        var next = f.Stationary(data, 1f, -7f, ready: false);
        f.Manager.UpdateUM();

        Assert.Equal(removalsRanFirst, ReferenceEquals(hero, next));
        Assert.Equal(removalsRanFirst ? 1 : 0, f.Manager.Standing.Reused);
        Assert.True(next.GameObject.ActiveSelf);
        Assert.True(f.Manager.AllyCharacterList.Contains(next));
        Assert.Equal(removalsRanFirst, f.Manager.AllyCharacterList.Contains(hero));
        Assert.Null(next.Target);
        Assert.False(next.HasTarget);
        Assert.False(next.IsReady);
        Assert.Equal(-100, next.CurrentState);
        Assert.Equal(1f, next.DamageBonus);
        Assert.Equal(new Vector3(1f, -7f, 0f), next.Transform.Position);
        // The depth pass scales by height: a new one on the same spot shows what a clean start is.
        var fresh = f.Stationary(data, 1f, -7f, ready: false);
        Assert.NotSame(next, fresh);
        Assert.Equal(fresh.Transform.LocalScale, next.Transform.LocalScale);
    }

    // A shot in flight from a placement that ended lands on no one's behalf, as from a destroyed attacker: the
    // target's bar stays full (its hit points were taken at release either way).
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_shot_in_flight_from_an_ended_placement_does_not_lower_the_bar(bool retire, bool barLowered)
    {
        using var f = new UnitField();
        var hero = f.Stationary(UnitField.Ranged(range: 3f, travel: 2f), 0f, -7f);
        var enemy = f.Walker(UnitField.Melee(hp: 100f), 0f, -5f, false, ready: false);
        f.Host.Step(1f / 60f);
        hero.TryAttack(f.Manager);
        Assert.Same(enemy, hero.Target);
        hero.FireProjectile();
        Assert.NotEmpty(f.Projectiles.ActiveProjectiles);

        if (retire)
        {
            f.Manager.DisableUnit(hero, true);
            f.Manager.RetireStanding(hero);
        }
        Assert.True(f.Host.RunUntil(() => f.Projectiles.ActiveProjectiles.Count == 0, 600));

        Assert.Equal(barLowered, enemy.DisplayedHP < enemy.MaxHP);
    }
}
