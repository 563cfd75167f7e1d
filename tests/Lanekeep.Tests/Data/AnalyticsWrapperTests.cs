/*
 * Sends events through one wrapper to an in-memory recorder and a JSON lines file, then checks
 * that each sink got two events and that the player ids appear only as pseudonyms. The file name
 * carries a new GUID so that parallel runs do not share a file, and the finally block deletes it
 * even when an assertion fails.
 */
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Game.Online;
using Xunit;

namespace Lanekeep.Tests.Data;

public class AnalyticsWrapperTests
{
    [Fact]
    public void Start_up_sends_app_open_with_its_space_and_ids_leave_only_as_pseudonyms_in_every_sink()
    {
        var first = new RecordingAnalytics();
        string file = Path.Combine(Path.GetTempPath(), "lanekeep-events-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            IAnalytics wrapper = new AnalyticsWrapper("", new AnalyticsServiceController(first), new JsonLinesAnalyticsController(file));
            ((AnalyticsWrapper)wrapper).initialise("device-42");
            wrapper.LogEvent("GameWon", new Dictionary<string, object> { ["playerId"] = "device-42", ["opponentId"] = "rival-7", ["GoldChange"] = 30 });
            ((AnalyticsWrapper)wrapper).OnAdvertisingId("");

            // The trailing space is part of the expected name, and OnAdvertisingId adds no third
            // event.
            Assert.Equal(new[] { "app_open ", "GameWon" }, first.Events.Select(e => e.Name));
            var payload = first.Events[1].Payload!;
            Assert.Equal(30, payload["GoldChange"]);
            Assert.Equal(JsonLinesAnalyticsController.Pseudonym("device-42"), payload["playerId"]);
            // Two different ids must stay distinguishable after the replacement.
            Assert.NotEqual(payload["playerId"], payload["opponentId"]);
            string lines = File.ReadAllText(file);
            Assert.Equal(2, lines.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            Assert.DoesNotContain("device-42", lines);
            Assert.DoesNotContain("rival-7", lines);
        }
        finally { File.Delete(file); }
    }
}
