/*
 * Checks that a unit which has rested still wakes up its display when something happens to it.
 * Each test spawns one motionless walker in a UnitField, steps the host through a long rest, then
 * applies an effect or a hit and reads the marker node, the recorded damage numbers or the flash
 * material. The rests between the steps matter: without them the unit would still be busy from its
 * last change.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

/// <summary>
/// A unit's look (status markers, damage numbers, hit flash) follows what happens to it also after it has shown
/// nothing new for a long while.
/// </summary>
public class UnitLookTests
{
    private const int Rest = 120;

    [Theory]
    [InlineData("stun", UnitMarkers.StunMarkerName)]
    [InlineData("slow", UnitMarkers.SlowMarkerName)]
    public void A_marker_shows_while_its_effect_lasts_and_goes_at_death(string effect, string marker)
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(hp: 100f, speed: 0f), 0f, 0f, true);
        var node = u.Transform.FindInSubtree(marker)!.GameObject;
        f.Host.StepFrames(Rest);
        Assert.False(node.ActiveSelf);

        // The effect lasts 0.5 seconds, so the marker must be on one frame later and off again
        // after a further 0.6.
        u.ActivateStatusEffect(Effect(effect, 0.5f), Vector2.Zero);
        f.Host.StepFrames(1);
        Assert.True(node.ActiveSelf);
        f.Host.RunFor(0.6f);
        Assert.False(node.ActiveSelf);

        f.Host.StepFrames(Rest);
        u.ActivateStatusEffect(Effect(effect, 5f), Vector2.Zero);
        // The rest falls inside the 5 second effect, so it is the death and not the effect's end
        // that hides the marker.
        f.Host.StepFrames(Rest);
        Assert.True(node.ActiveSelf);
        u.KillUnit();
        f.Host.StepFrames(1);
        Assert.False(node.ActiveSelf);
    }

    // With a flash the hit also wakes the flash; without one (no usable duration) the number alone must come.
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void Damage_numbers_come_at_their_interval_and_small_hits_add_up(float flash)
    {
        using var f = new UnitField();
        var u = f.Walker(UnitField.Melee(hp: 1000f, speed: 0f), 0f, 0f, true);
        u.FlashDuration = flash;
        f.Host.StepFrames(Rest);

        // The first hit shows its number at once; the second comes within the interval and has to
        // wait for a later frame.
        u.ModifyVisibleHP(5f);
        u.ModifyVisibleHP(7f);
        Assert.Equal(new[] { 5f }, f.Game.DamageNumbers);
        f.Host.StepFrames(10);
        Assert.Equal(new[] { 5f, 7f }, f.Game.DamageNumbers);

        f.Host.StepFrames(Rest);
        // Hits of 0.4 are held back at sums of 0.4 and 0.8, even across long rests; the third
        // brings 1.2, which is shown as one number.
        u.ModifyVisibleHP(0.4f);
        f.Host.StepFrames(Rest);
        u.ModifyVisibleHP(0.4f);
        f.Host.StepFrames(Rest);
        Assert.Equal(2, f.Game.DamageNumbers.Count);
        u.ModifyVisibleHP(0.4f);
        Assert.Equal(1.2f, f.Game.DamageNumbers[^1], 3);
        Assert.Equal(flash > 0f, u.IsFlashing);
        f.Host.StepFrames(10);
        Assert.False(u.IsFlashing);
        Assert.Equal(0f, u.CharacterMat!.GetFloat(MovingCharacterUnit.lerpName));
    }

    private static StatusEffectBase Effect(string kind, float seconds) => kind == "stun"
        ? new StunEffect { AssetName = "stun", Duration = seconds }
        : new SlowEffect { AssetName = "slow", SlowPercent = 30f, Duration = seconds };
}
