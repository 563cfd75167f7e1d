using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Battle;
using Lanekeep.Tests.Battle;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Tests.Tutorial;

/// <summary>Plays the first battle's tutorial as a new player would: taps on pages, a card, a merge drag.</summary>
internal sealed class TutorialDriver
{
    private readonly (HeadlessHost Host, ScriptedInput Input, PVPGameManager Gm) f0;
    private readonly Func<PVPGameManager> gm;
    public TutorialDriver(BattleFixture f) : this(f.Host, f.Input) { }
    public TutorialDriver(HeadlessHost host, ScriptedInput input)
    {
        gm = () => PVPGameManager.Instance ?? throw new InvalidOperationException("No battle controller.");
        f0 = (host, input, null!);
    }

    private (HeadlessHost Host, ScriptedInput Input, PVPGameManager Gm) f => (f0.Host, f0.Input, gm());

    public BattleTutorial Tutorial => f.Gm.Tutorial;

    public void TapScreen()
    {
        f.Input.Tap(new Vector2(20, 900));
        f.Host.StepFrames(3);
    }

    public void TapCard(int i)
    {
        Canvas.ForceUpdateCanvases();
        var rt = f.Gm.HeroCards[i].GameObject.GetComponent<RectTransform>()!;
        f.Input.Tap(rt.GameObject.GetComponentInParent<Canvas>()!.CanvasToScreen(rt.DrawRect.Center));
        f.Host.StepFrames(3);
    }

    /// <summary>Drags the later of two same-kind heroes onto the earlier one.</summary>
    public void MergePair()
    {
        foreach (var a in f.Gm.GameSpawnHeroes)
            foreach (var b in f.Gm.GameSpawnHeroes)
            {
                if (b.Key <= a.Key || a.Value.DisplayName != b.Value.DisplayName) continue;
                var from = Camera.Main!.WorldToScreenPoint(f.Gm.HeroPositions.GetChild(b.Key).Position);
                var to = Camera.Main!.WorldToScreenPoint(f.Gm.HeroPositions.GetChild(a.Key).Position);
                f.Input.Drag(from, to, 6);
                f.Host.StepFrames(10);
                return;
            }
    }

    public static bool SpecialAwaitsAim => Lanekeep.Game.Units.Projectiles.ProjectileManager.Instance is { IsAnySpecialAwaitingAim: true };

    /// <summary>Taps the middle lane, the aim of a special that asks for one.</summary>
    public void AimSpecial()
    {
        var lane = f.Gm.GetLanePosition(1);
        f.Input.Tap(Camera.Main!.WorldToScreenPoint(new Vector3(lane.X, 0f, 0f)));
        f.Host.StepFrames(3);
    }

    public GameObject? ActivePage()
    {
        int p = Tutorial.ShownPanel;
        if (p < 0) return null;
        var panel = Tutorial.InGameTutorialPanels[p];
        return FirstActiveLeaf(panel);
    }

    private static GameObject? FirstActiveLeaf(GameObject panel)
    {
        for (int i = 0; i < panel.Transform.ChildCount; i++)
        {
            var c = panel.Transform.GetChild(i).GameObject;
            if (!c.ActiveSelf) continue;
            // A page of the hit-points panel is a child of one of its dialogs.
            return c.Transform.Find("Card") is null ? FirstActiveLeaf(c) ?? c : c;
        }
        return null;
    }

    /// <summary>Steps until a panel is up (or the time runs out), recording each panel seen in order.</summary>
    public void RunUntilPanel(List<int> seen, float seconds = 60f)
    {
        f.Host.RunUntil(() => Tutorial.ShownPanel >= 0, (int)(seconds * 60));
        if (Tutorial.ShownPanel >= 0 && (seen.Count == 0 || seen[^1] != Tutorial.ShownPanel)) seen.Add(Tutorial.ShownPanel);
    }

    /// <summary>Answers the shown page: a card on a placement page, a drag on a merge page, else a tap.</summary>
    public void Answer()
    {
        int p = Tutorial.ShownPanel;
        var page = ActivePage();
        bool byTap = page?.Transform.Find("Card/Hint") is not null;
        if (byTap) TapScreen();
        else if (p is 5 or 9) MergePair();
        else TapCard(0);
    }
}

public class FirstBattleTutorialTests
{
    private static BattleFixture NewPlayer(RecordingAnalytics analytics)
    {
        var f = new BattleFixture(tutorialLevel: 0, start: false);
        f.Host.Services.Provide<IAnalytics>(analytics);
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        return f;
    }

    [Fact]
    public void A_new_player_sees_panels_0_to_5_in_order_each_frozen_and_a_card_tap_places_a_hero_under_panel_1()
    {
        var analytics = new RecordingAnalytics();
        using var f = NewPlayer(analytics);
        var d = new TutorialDriver(f);
        var seen = new List<int>();
        for (int guard = 0; guard < 200 && d.Tutorial.ShownPanel != 5; guard++)
        {
            d.RunUntilPanel(seen);
            if (d.Tutorial.ShownPanel < 0) break;
            int p = d.Tutorial.ShownPanel;
            // Every panel of the first battle freezes the game, the merge panel included.
            Assert.Equal(0f, Time.TimeScale);
            if (p == 1 && d.ActivePage()?.Transform.Find("Card/Hint") is null)
            {
                // Frozen, yet the card places its hero and the dialog moves on.
                Assert.Empty(f.Gm.GameSpawnHeroes);
                d.TapCard(0);
                Assert.Single(f.Gm.GameSpawnHeroes);
                f.Host.StepFrames(3);
                Assert.NotEqual(1, d.Tutorial.ShownPanel);
                continue;
            }
            d.Answer();
        }
        d.RunUntilPanel(seen);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, seen);
        // Half-way the level has not moved: leaving now repeats the tutorial.
        Assert.Equal(0, f.Data.TutorialLevel);
        Assert.Single(analytics.Events, e => e.Name == "FTUEStart");
    }

    [Fact]
    public void The_add_hint_waits_while_exactly_four_heroes_stand_and_the_merge_hint_waits_for_more_than_five()
    {
        using var f = new BattleFixture(tutorialLevel: 1);
        f.SkipVersusScreen();
        var t = f.Gm.Tutorial;
        var cards = f.Gm.HeroCards.Where(c => c.Hero is not null).ToList();
        // Four heroes, then idle well past the hint's time: no hint, and its clock restarts.
        for (int i = 0; i < 4; i++) { f.Gm.Field.SpawnHeroMerge(cards[i % cards.Count].Hero!); }
        f.Gm.StartCoroutine(t.TutorialAddMoreHeroes(8));
        f.Gm.StartCoroutine(t.TutorialMergeMoreHeroes(9));
        f.Host.RunFor(t.IdleTutorialSpawnTime + 2f);
        Assert.False(t.InGameTutorialPanels[8].ActiveSelf);
        Assert.True(Time.GameTime - f.Gm.LastSpawnTime < t.IdleTutorialSpawnTime);
        Assert.False(t.InGameTutorialPanels[9].ActiveSelf);

        // A fifth hero: the add hint may come, once the player idles again; the merge hint still waits for six.
        f.Gm.Field.SpawnHeroMerge(cards[0].Hero!);
        foreach (var c in cards) c.FinishCD();
        f.Gm.LastSpawnTime = -100f;
        f.Host.StepFrames(3);
        Assert.True(t.InGameTutorialPanels[8].ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(t.InGameTutorialPanels[9].ActiveSelf);
    }
}
