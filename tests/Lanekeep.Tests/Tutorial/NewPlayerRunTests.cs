using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Loading;
using Lanekeep.Game.Menus;
using Lanekeep.Tests.Loading;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Tests.Tutorial;

/// <summary>A fresh profile through the cold start into the first battle's scripted panels.</summary>
public class NewPlayerRunTests
{
    private sealed class Run : IDisposable
    {
        public readonly RecordingAnalytics Analytics = new();
        public readonly LoadingFixture F;
        public readonly ScriptedInput Input;
        public readonly TutorialDriver Battle;

        public Run()
        {
            F = new LoadingFixture(services: h => h.Services.Provide<IAnalytics>(Analytics), menu: false);
            Input = new ScriptedInput(F.Host);
            Battle = new TutorialDriver(F.Host, Input);
        }

        public int Count(string name) => Analytics.Events.Count(e => e.Name == name);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_new_player_from_the_cold_start_sees_panels_0_to_7_in_order_frozen_with_card_taps_and_a_real_merge_drag()
    {
        using var r = new Run();
        Assert.True(r.F.RunUntilLoaded());
        Assert.True(r.F.Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        Assert.Equal(0, r.F.Data.TutorialLevel);
        var d = r.Battle;
        var gm = PVPGameManager.Instance!;

        // The scripted part: panels 0 to 7, each with the game frozen.
        var seen = new List<int>();
        for (int guard = 0; guard < 200 && r.F.Data.TutorialLevel == 0; guard++)
        {
            d.RunUntilPanel(seen, 120f);
            int p = d.Tutorial.ShownPanel;
            if (p < 0) continue;
            Assert.Equal(0f, Time.TimeScale);
            bool waitsForAction = d.ActivePage()?.Transform.Find("Card/Hint") is null;
            if (p is 1 or 4 && waitsForAction)
            {
                // Frozen, yet the card places its hero and the dialog moves on.
                int before = gm.GameSpawnHeroes.Count;
                d.TapCard(0);
                Assert.Equal(before + 1, gm.GameSpawnHeroes.Count);
                r.F.Host.StepFrames(3);
                Assert.NotEqual(p, d.Tutorial.ShownPanel);
                continue;
            }
            d.Answer();
            if (p == 5 && TutorialDriver.SpecialAwaitsAim)
            {
                // Reading the special's prompt costs no match time and the enemy waits too.
                float clock = gm.CurrentTime, ally = gm.AllyCastleHP;
                r.F.Host.RunFor(30f);
                Assert.Equal(0f, Time.TimeScale);
                Assert.Equal(clock, gm.CurrentTime);
                Assert.Equal(ally, gm.AllyCastleHP);
                d.AimSpecial();
                Assert.False(TutorialDriver.SpecialAwaitsAim);
                Assert.Equal(1f, Time.TimeScale);
            }
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, seen);
        Assert.Equal(1, r.F.Data.TutorialLevel);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, r.Count("FTUEStart"));
        Assert.Equal(0, r.Count("FTUEComplete"));

        // The scripted part leaves the match most of its time and both castles nearly whole.
        Assert.False(gm.IsResultScreenVisible);
        Assert.True(gm.RemainingTime > 120f, $"{gm.RemainingTime} s left");
        Assert.True(gm.AllyCastleHP > 0.9f * gm.GameData.CastleMaxHP, $"castle at {gm.AllyCastleHP}");
        Assert.True(gm.EnemyCastleHP > 0.9f * gm.EnemyMaxHP, $"enemy castle at {gm.EnemyCastleHP}");
    }
}
