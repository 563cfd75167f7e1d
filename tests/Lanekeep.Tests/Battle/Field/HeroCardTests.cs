/*
 * Drives the hero cards of a running match through FieldFixture and checks when a tap places a
 * hero and when it is refused. A tap on a ready card adds an entry to GameSpawnHeroes, keyed by
 * slot, and starts the cooldowns; a refused tap leaves that dictionary alone and shows a notice
 * instead. Cooldowns are measured on MatchClock, so the tests advance the host until the clock has
 * passed the wanted moment rather than counting frames.
 */
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle.Field;

public class HeroCardTests
{
    [Fact]
    public void Tapping_a_ready_card_places_its_hero_and_puts_every_card_on_its_own_cooldown()
    {
        using var f = new FieldFixture();
        Assert.True(f.Card(0).IsReady);
        Assert.True(f.Card(1).IsReady);

        f.TapCard(0);

        var placed = Assert.Single(f.Gm.GameSpawnHeroes);
        Assert.Equal(FieldFixture.Ironbell, placed.Value.DisplayName);
        Assert.NotSame(f.Hero(FieldFixture.Ironbell), placed.Value); // a copy stands on the field
        Assert.Equal(FieldFixture.Ironbell, f.Tester(placed.Key).ObjType);
        Assert.Equal(1, f.Tester(placed.Key).Level);
        Assert.False(f.Card(0).IsReady);
        Assert.False(f.Card(1).IsReady);
        // Each card counts down its own hero's spawn cooldown.
        Assert.Equal(f.Hero(FieldFixture.Ironbell).SpawnCD, f.Card(0).CooldownRemaining, 1);
        Assert.Equal(f.Hero(FieldFixture.Wren).SpawnCD, f.Card(1).CooldownRemaining, 1);
    }

    [Fact]
    public void A_cooling_card_refuses_with_On_Cooldown_and_is_ready_again_after_its_cooldown()
    {
        using var f = new FieldFixture();
        var hero = f.Hero(FieldFixture.Ironbell);
        Assert.Equal(5f, hero.SpawnCD);
        f.TapCard(0);
        float tapped = MatchClock.Now;

        // Stops 2.2 s into the 5 s cooldown, so the second tap must be refused and the countdown
        // text has a fraction to round.
        f.Host.RunUntil(() => MatchClock.Now >= tapped + 2.2f);
        f.TapCard(0);
        Assert.Equal(HeroCardSpawner.OnCooldownText, f.Notice);
        Assert.Single(f.Gm.GameSpawnHeroes);
        Assert.Equal("3", f.Card(0).CDRemainingText!.Text); // 2.8 s left, shown rounded up
        Assert.True(f.Card(0).HeroFill!.FillAmount > 0f);

        // The extra 0.05 s is more than one frame, so the check does not hang on a comparison
        // right at the cooldown's end.
        f.Host.RunUntil(() => MatchClock.Now >= tapped + 5f + 0.05f);
        Assert.True(f.Card(0).IsReady);
        Assert.Equal(0f, f.Card(0).HeroFill!.FillAmount);
        Assert.False(f.Card(0).CDRemainingText!.Transform.Parent!.GameObject.ActiveSelf);
        f.TapCard(0);
        Assert.Equal(2, f.Gm.GameSpawnHeroes.Count);
    }

    [Fact]
    public void With_every_slot_taken_a_tap_says_No_space_and_no_card_goes_on_cooldown()
    {
        using var f = new FieldFixture();
        int slots = f.Gm.HeroPositions.ChildCount;
        for (int i = 0; i < slots; i++) f.Place(FieldFixture.Wren);
        Assert.Equal(slots, f.Gm.GameSpawnHeroes.Count);
        // Both cards are made ready by hand, so the tap below is refused for lack of space and not
        // because a cooldown is still running.
        f.Card(0).FinishCD();
        f.Card(1).FinishCD();

        f.TapCard(0);

        Assert.Equal(PVPGameManager.NoSpaceText, f.Notice);
        Assert.Equal(slots, f.Gm.GameSpawnHeroes.Count);
        Assert.True(f.Card(0).IsReady);
        Assert.True(f.Card(1).IsReady);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Heroes_land_only_in_the_middle_lane_during_the_first_tutorial(int tutorialLevel)
    {
        using var f = new FieldFixture(tutorialLevel);
        // Places exactly as many heroes as the middle lane has slots. At tutorial level 0 that
        // lane is then full, so one more spawn must fail although the side lanes are empty; at the
        // other levels the same number leaves slots free and the extra spawn succeeds.
        int middle = f.Gm.GetSpawnOfLane(PVPGameManager.TutorialHeroLane).Count;
        var lanes = new HashSet<int>();
        for (int i = 0; i < middle; i++)
        {
            int slot = f.Place(FieldFixture.Wren);
            lanes.Add(f.Gm.GetLane(f.Slot(slot).Position));
            Assert.Equal(f.Gm.GetLane(f.Slot(slot).Position), f.Gm.GameSpawnHeroes[slot].SpawnedCharacter!.Lane);
        }
        if (tutorialLevel == 0)
        {
            Assert.Equal(new[] { PVPGameManager.TutorialHeroLane }, lanes);
            Assert.False(f.Gm.SpawnHeroMerge(f.Hero(FieldFixture.Wren)));
            Assert.Equal(PVPGameManager.NoSpaceText, f.Notice);
        }
        else Assert.True(f.Gm.SpawnHeroMerge(f.Hero(FieldFixture.Wren)));
    }

    [Fact]
    public void A_card_without_a_hero_is_hidden_and_reports_no_cooldown()
    {
        // A deck of one hero leaves the second card with nothing to connect to.
        using var f = new FieldFixture(deck: new[] { FieldFixture.Ironbell });
        var empty = f.Gm.HeroCardSpawn!.GetChild(1).GameObject.GetComponent<HeroCardSpawner>()!;
        Assert.False(empty.GameObject.ActiveSelf);
        Assert.Equal(-1f, empty.CooldownRemaining);
        Assert.Equal("", empty.ConnectedHeroName);
        // The card that does have a hero has not been tapped yet, so its last spawn time still
        // holds the never-spawned marker.
        Assert.Equal(HeroCardSpawner.NeverSpawned, f.Card(0).LastSpawnTime, 3);
    }
}
