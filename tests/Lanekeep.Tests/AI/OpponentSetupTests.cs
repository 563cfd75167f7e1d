/*
 * Checks how the data manager and ComputerPlayer prepare an opponent: which AIData fits a trophy
 * count, which name and trophies are shown, and which heroes and towers it brings. Each test opens
 * a HeadlessHost, loads the default content afresh and sets the state it depends on before calling
 * the code under test. The naming tests also go through Preferences, where a seed and an index
 * persist between calls, so the order of writes and InitializeName calls matters there.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.AI;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.AI;

public class OpponentSetupTests
{
    private static ComputerPlayer Opponent(params string[] names) => new(new AIData
    {
        AssetName = "test-opponent",
        PlayerNames = names,
        TrophyPlusMinus = new IntRange(-10, 10),
    });

    [Theory]
    [InlineData(99f, "low")]
    [InlineData(100f, "low")] // equal to a bound: that entry is not chosen, the first is
    [InlineData(101f, "mid")]
    [InlineData(199f, "mid")]
    [InlineData(200f, "low")]
    [InlineData(250f, "high")]
    [InlineData(5000f, "low")]
    public void The_opponent_is_the_last_range_that_holds_the_trophies_strictly(float trophies, string expected)
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        // Levels 0 and 1 return the tutorial opponent, so the level must be past them for the
        // trophy ranges to count.
        dm.TutorialLevel = 3;
        // With 250, only 200 < 250 < 300 holds, giving high. With 200, neither mid nor high holds
        // it strictly, so the first entry is the fallback, as it is for 5000.
        dm.AILevels = new[]
        {
            new AIDataRange { AI = new AIData { AssetName = "low" }, MinTrophies = 0, MaxTrophies = 100 },
            new AIDataRange { AI = new AIData { AssetName = "mid" }, MinTrophies = 100, MaxTrophies = 200 },
            new AIDataRange { AI = new AIData { AssetName = "high" }, MinTrophies = 200, MaxTrophies = 300 },
        };
        dm.Trophies = (int)trophies;
        Assert.Equal(expected, dm.GetAIData().AssetName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_tutorial_opponent_comes_first_whatever_the_trophies(int tutorialLevel)
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        dm.TutorialLevel = tutorialLevel;
        dm.Trophies = 300;
        Assert.Same(dm.TutorialAI, dm.GetAIData());
    }

    [Fact]
    public void Names_follow_the_stored_seed_and_walk_the_shuffled_list_from_position_one()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var ai = Opponent("Ash", "Birch", "Cedar", "Dune", "Elm");
        Preferences.SetInt(ComputerPlayer.NameSeedKey, 1234);
        // The expected order comes from the same shuffle with a fresh generator on the stored
        // seed, so the asserts hold only while InitializeName shuffles that way.
        var order = ComputerPlayer.ShuffleByKeys(ai.Data.PlayerNames, new DeterministicRandom(1234));

        ai.InitializeName(dm);
        Assert.Equal(order[1], ai.AIInfo.Name); // the first battle uses position 1
        Assert.Equal(1, Preferences.GetInt(ComputerPlayer.NameIndexKey, -99));

        // Index 4 is the last of five positions, so the next step wraps to 0 and the call after it
        // moves on to 1.
        Preferences.SetInt(ComputerPlayer.NameIndexKey, 4);
        ai.InitializeName(dm);
        Assert.Equal(order[0], ai.AIInfo.Name);
        ai.InitializeName(dm);
        Assert.Equal(order[1], ai.AIInfo.Name);
        Assert.Equal(1234, Preferences.GetInt(ComputerPlayer.NameSeedKey, -1));
    }

    [Theory]
    [InlineData(-1, -7)]
    [InlineData(-5, int.MinValue)]
    [InlineData(-1, int.MaxValue)]
    public void A_missing_or_negative_seed_and_an_out_of_range_index_still_give_a_listed_name(int seed, int index)
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var ai = Opponent("Ash", "Birch", "Cedar");
        Preferences.SetInt(ComputerPlayer.NameSeedKey, seed);
        Preferences.SetInt(ComputerPlayer.NameIndexKey, index);

        ai.InitializeName(dm);
        Assert.Contains(ai.AIInfo.Name, ai.Data.PlayerNames);
        // The call must also store usable values: a seed that is not negative and an index from 0
        // to 2, the positions of three names.
        Assert.True(Preferences.GetInt(ComputerPlayer.NameSeedKey, -1) >= 0);
        Assert.InRange(Preferences.GetInt(ComputerPlayer.NameIndexKey, -1), 0, 2);
    }

    [Fact]
    public void An_opponent_without_names_carries_its_id_instead_of_failing()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var ai = Opponent();
        ai.InitializeName(dm);
        Assert.Equal("test-opponent", ai.AIInfo.Name);
    }

    [Fact]
    public void Shown_trophies_spread_around_the_players_but_never_below_zero()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        dm.Trophies = 3;
        var ai = Opponent("Ash");
        var seen = new HashSet<int>();
        // Offsets run from -10 to 9, the upper bound being excluded: 3 + 9 gives the maximum 12,
        // and 3 - 10 is raised to 0. With 400 draws, missing the top value is very unlikely.
        for (int i = 0; i < 400; i++)
        {
            ai.InitializeName(dm);
            seen.Add(ai.AIInfo.Trophies);
        }
        Assert.Equal(0, seen.Min());
        Assert.Equal(12, seen.Max());
        Assert.Equal(dm.CurrentLevel, ai.AIInfo.Level);
    }

    [Fact]
    public void The_deck_mirrors_the_players_slots_and_levels_within_the_spread_and_no_towers_meet_no_towers()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var mine = dm.V2HeroDatas[2];
        mine.HeroLevel = 6;
        mine.Progress()[dm.CurrentPreset] = 0;
        var ai = new ComputerPlayer(new AIData(Opponent("Ash").Data) { HeroPlusMinus = new IntRange(-2, 3) });

        var towers = new Lanekeep.Engine.Core.GameObject("Towers").Transform;
        // One child starts active and the other inactive, so the last assert shows that
        // InitializeTowers turned T1 on.
        for (int i = 0; i < 2; i++) new Lanekeep.Engine.Core.GameObject("T" + i, towers).SetActive(i == 0);
        for (int i = 0; i < 50; i++)
        {
            ai.InitializeHeroes(dm);
            // A single entry after each of the 50 calls shows that the list is rebuilt, not
            // appended to. Levels span 6 - 2 = 4 to 6 + 2 = 8, as the upper bound 3 is excluded.
            var entry = Assert.Single(ai.TempAILevels);
            Assert.InRange(entry.Level, 4, 8);
            Assert.Equal(mine.PromotionLevel, entry.PromotionLevel);
            Assert.NotNull(entry.Hero);
            Assert.NotSame(entry.Hero, mine);
        }

        ai.InitializeTowers(dm, towers);
        Assert.Empty(ai.SpawnedTowers);
        Assert.True(towers.GetChild(0).GameObject.ActiveSelf);
        Assert.True(towers.GetChild(1).GameObject.ActiveSelf);
    }
}
