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
public partial class NewPlayerRunTests
{
    private sealed class Run : IDisposable
    {
        public readonly RecordingAnalytics Analytics = new();
        public readonly LoadingFixture F;
        public readonly ScriptedInput Input;
        public readonly TutorialDriver Battle;

        /// <summary>A cold start; on <paramref name="prefs"/> a restarted game reads what the last one stored.</summary>
        public Run(Lanekeep.Engine.Storage.IPreferencesStore? prefs = null)
        {
            F = new LoadingFixture(services: h =>
            {
                h.Services.Provide<IAnalytics>(Analytics);
                if (prefs is not null) h.Services.Provide(prefs);
            }, menu: false);
            Input = new ScriptedInput(F.Host);
            Battle = new TutorialDriver(F.Host, Input);
        }

        public int Count(string name) => Analytics.Events.Count(e => e.Name == name);

        public int Count(string name, string type) =>
            Analytics.Events.Count(e => e.Name == name && e.Payload is { } p && p.TryGetValue("type", out var t) && (string)t == type);

        /// <summary>Waits for the first card to be ready and taps it.</summary>
        public void PlaceHero()
        {
            var gm = PVPGameManager.Instance!;
            int before = gm.GameSpawnHeroes.Count;
            Assert.True(F.Host.RunUntil(() => gm.HeroCards[0].IsReady, 60 * 60));
            Battle.TapCard(0);
            Assert.Equal(before + 1, gm.GameSpawnHeroes.Count);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void After_the_scripted_part_the_idle_hints_come_in_the_same_match_and_its_end_completes_the_first_battle()
    {
        using var r = new Run();
        var gm = PlayScriptedPart(r);
        var d = r.Battle;
        var t = d.Tutorial;
        // Castles that cannot fall, so the hints get their idle time whatever the content's pacing; the match then ends on time.
        gm.AllyCastleHP = gm.EnemyCastleHP = 1e9f;

        // Exactly four heroes: the add hint's wait only restarts, and the merge hint still waits.
        while (gm.GameSpawnHeroes.Count < 4) r.PlaceHero();
        r.F.Host.RunFor(t.IdleTutorialSpawnTime + 5f);
        Assert.Equal(-1, t.ShownPanel);
        Assert.Equal(1f, Time.TimeScale);

        // Five, then idle: the add hint, frozen; a card tap answers it.
        r.PlaceHero();
        Assert.True(r.F.Host.RunUntil(() => t.ShownPanel >= 0, (int)((t.IdleTutorialSpawnTime + 5f) * 60)));
        Assert.Equal(8, t.ShownPanel);
        Assert.Equal(0f, Time.TimeScale);
        d.TapCard(0);
        r.F.Host.StepFrames(3);
        Assert.Equal(6, gm.GameSpawnHeroes.Count);
        Assert.False(t.InGameTutorialPanels[8].ActiveSelf);

        // More than five, and no merge for longer than its idle time: the merge hint, frozen, until a merge.
        Assert.True(r.F.Host.RunUntil(() => t.ShownPanel >= 0, (int)((t.IdleTutorialMergeTime + 5f) * 60)));
        Assert.Equal(9, t.ShownPanel);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(gm.IsResultScreenVisible);
        d.MergePair();
        Assert.Equal(5, gm.GameSpawnHeroes.Count);
        // The hand finishes its sweep first (a second at most).
        Assert.True(r.F.Host.RunUntil(() => t.ShownPanel < 0, 90));
        Assert.Equal(1f, Time.TimeScale);
        if (TutorialDriver.SpecialAwaitsAim) d.AimSpecial();

        // The match runs to its end, which completes the first battle once.
        Assert.Equal(0, r.Count("FTUEComplete"));
        Assert.True(r.F.Host.RunUntil(() => gm.IsResultScreenVisible, (int)((gm.RemainingTime + 10f) * 60)));
        r.F.Host.StepFrames(3);
        Assert.Equal(1, r.Count("FTUEComplete", "BattleFTUE"));
        Assert.Equal(1, r.Count("FTUEComplete"));
        Assert.Equal(1, r.Count("FTUEStart"));
        Assert.Equal(1, r.F.Data.TutorialLevel);
    }

    /// <summary>The scripted panels 0 to 7, answered as a player would; returns with the tutorial level at 1.</summary>
    private static PVPGameManager PlayScriptedPart(Run r, List<int>? seen = null)
    {
        Assert.True(r.F.RunUntilLoaded());
        Assert.True(r.F.Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        var d = r.Battle;
        var gm = PVPGameManager.Instance!;
        seen ??= new List<int>();
        for (int guard = 0; guard < 200 && r.F.Data.TutorialLevel == 0; guard++)
        {
            d.RunUntilPanel(seen, 120f);
            if (d.Tutorial.ShownPanel < 0) continue;
            d.Answer();
            if (TutorialDriver.SpecialAwaitsAim) d.AimSpecial();
        }
        Assert.Equal(1, r.F.Data.TutorialLevel);
        return gm;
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
