/*
 * Calls the controller's message handlers directly with a local or a remote player as sender, and
 * reads the effect from the placed hero's creeps or the tower's last cast time. Tutorial level 0
 * keeps timed waves out of tests that count creeps, and the last test checks those waves
 * themselves at both tutorial levels.
 */
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Battle;

namespace Lanekeep.Tests.Battle.Field;

/// <summary>The handlers of the server-relayed battle messages decide whose move it is from the sender alone.</summary>
public class BattleMessageTests
{
    [Theory]
    [InlineData(true, false, true)]   // own message, whatever its flag says: own creep
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]  // the opponent's message never makes an own creep, even flagged as ours
    [InlineData(false, false, false)]
    public void A_creep_wave_message_makes_an_own_creep_only_when_this_client_sent_it(bool fromMe, bool flag, bool ownCreep)
    {
        using var f = new FieldFixture(tutorialLevel: 0); // no timed waves to muddle the count
        int slot = f.Place(FieldFixture.Ironbell);
        var hero = f.Gm.GameSpawnHeroes[slot];
        int before = hero.ChildSpawns.Count;

        f.Gm.SpawnPassives(slot, 1, flag, 0.1f, 0f, 2001, fromMe ? FieldFixture.Me : FieldFixture.Them);

        Assert.Equal(before + (ownCreep ? 1 : 0), hero.ChildSpawns.Count);
        // The message's x offset is added to the start of the lane it names, here lane 1 plus 0.1.
        if (ownCreep) Assert.Equal(f.Gm.GetLanePosition(1).X + 0.1f, hero.ChildSpawns[^1]!.Transform.Position.X, 3);
    }

    [Fact]
    public void A_creep_wave_for_a_slot_without_a_hero_is_skipped_with_a_log_line()
    {
        using var f = new FieldFixture(tutorialLevel: 0);
        f.Gm.SpawnPassives(4, 1, true, 0f, 0f, 2001, FieldFixture.Me);
        Assert.True(f.Host.Log.Contains("Creep wave for slot 4 without a hero; skipped."));
        // The second entry point takes no sender but must meet an empty slot in the same way, with
        // a log line and no exception.
        f.Gm.SpawnPassiveCreep(5, 0f);
        Assert.True(f.Host.Log.Contains("Creep wave for slot 5 without a hero; skipped."));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_tower_special_message_casts_the_own_tower_only_when_this_client_sent_it(bool fromMe, bool casts)
    {
        using var f = new FieldFixture(setup: d =>
        {
            // Puts the first tower into slot 0 of the current preset, unlocked at level 0, so that
            // the battle starts with a tower to cast.
            d.V2TowerDatas[0].Progress()[d.CurrentPreset] = 0;
            d.V2TowerDatas[0].HeroLevel = 0;
        });
        var tower = f.Gm.GetTower(0)!;
        f.Host.StepFrames(2);
        float before = tower.TimeCast;

        // The flag is the opposite of the truth in both cases, so a handler that believed it would
        // fail.
        f.Gm.NetworkTowerSpecialSpawn(0, 2002, !fromMe, fromMe ? FieldFixture.Me : FieldFixture.Them);

        // The cast time must equal the present and also differ from the earlier reading, so an old
        // value cannot pass for a new cast.
        Assert.Equal(casts, tower.TimeCast == Time.GameTime && tower.TimeCast != before);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)] // during the first tutorial only the tutorial sends creeps
    public void Timed_creep_waves_follow_each_placed_hero_down_its_lane(int tutorialLevel, bool sends)
    {
        using var f = new FieldFixture(tutorialLevel);
        var hero = f.Gm.GameSpawnHeroes[f.Place(FieldFixture.Ironbell)];
        // Half a second past the hero's initial delay is enough for the first wave to be out.
        f.Host.RunFor(hero.Hero.InitialPassiveSpawnDelay + 0.5f);
        Assert.Equal(sends ? hero.PassiveUnitsToSpawn[0] : 0, hero.ChildSpawns.Count);
        // Without waves the list is empty and this check passes trivially; the count above is what
        // covers that case.
        Assert.All(hero.ChildSpawns, c => Assert.Equal(hero.SpawnedCharacter!.Lane, f.Gm.GetLane(c!.Transform.Position)));
    }
}
