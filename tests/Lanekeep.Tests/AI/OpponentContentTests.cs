/*
 * Covers opponent content that lacks player names or ranked levels. The first test breaks the
 * shipped opponents file in memory and expects loading to fail with the file and JSON path of the
 * fault. The second empties the levels after a good load and expects the tutorial opponent to be
 * used.
 */
using System.Text.Json.Nodes;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Content.Loading;

namespace Lanekeep.Tests.AI;

public class OpponentContentTests
{
    /// <summary>
    /// Reads the files anew on each call, so a test can edit its own dictionary without touching
    /// the disk or another case.
    /// </summary>
    private static Dictionary<string, string> Shipped()
    {
        var files = new Dictionary<string, string>();
        foreach (var f in ContentFiles.All) files[f] = File.ReadAllText(Path.Combine(ContentLoader.DefaultFolder, f));
        return files;
    }

    /// <summary>
    /// Each fault is paired with the JSON path the loader must report for it.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "names", "$.Ranked[0].AI.PlayerNames" },
        { "levels", "$.Ranked" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Opponents_without_names_or_without_ranked_levels_are_reported_when_the_content_loads(string fault, string path)
    {
        using var host = new HeadlessHost();
        var files = Shipped();
        var json = JsonNode.Parse(files[ContentFiles.Opponents])!;
        // Only the first ranked level loses its names, which is why the expected path has index 0.
        if (fault == "names") json["Ranked"]![0]!["AI"]!["PlayerNames"] = new JsonArray();
        else json["Ranked"] = new JsonArray();
        files[ContentFiles.Opponents] = json.ToJsonString();

        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadFromStrings(files));
        Assert.Equal(ContentFiles.Opponents, e.File);
        Assert.Equal(path, e.JsonPath);
    }

    [Fact]
    public void With_no_ranked_levels_the_tutorial_opponent_stands_in_and_the_battle_sets_it_up()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        dm.TutorialLevel = 3;
        // Emptied after loading, because the loader rejects content without ranked levels, as the
        // test above shows.
        dm.AILevels = Array.Empty<AIDataRange>();
        var ai = dm.GetAIData();
        Assert.Same(dm.TutorialAI, ai);

        // The names are emptied on a new AIData, so the opponent must set itself up without one
        // and take the asset name instead.
        var player = new ComputerPlayer(new AIData(ai) { PlayerNames = Array.Empty<string>() });
        var slots = new Lanekeep.Engine.Core.GameObject("Slots").Transform;
        var lanes = new Lanekeep.Engine.Core.GameObject("Lanes").Transform;
        player.Initialize(dm, null, null, slots, null, lanes);
        Assert.Equal(ai.AssetName, player.AIInfo.Name);
        Assert.False(player.SpawnRandomHero());
        // Nothing is asserted afterwards: the update only has to run without throwing.
        player.UpdateAI();
    }
}
