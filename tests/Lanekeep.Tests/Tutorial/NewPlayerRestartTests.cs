using Lanekeep.Engine.Storage;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Menus;

namespace Lanekeep.Tests.Tutorial;

/// <summary>A new player who quits in the middle of a tutorial step and starts the game again.</summary>
public partial class NewPlayerRunTests
{
    public enum QuitPoint { MidFirstBattle, BeforeGoldClaim, AfterGoldClaim, PointingStep, MidTour, MidNameStep }

    /// <summary>Plays a fresh profile up to the point and leaves the game there.</summary>
    private static void PlayUntil(Run r, QuitPoint at)
    {
        if (at == QuitPoint.MidFirstBattle)
        {
            Assert.True(r.F.RunUntilLoaded());
            Assert.True(r.F.Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
            var seen = new List<int>();
            for (int guard = 0; guard < 50 && r.Battle.Tutorial.ShownPanel != 3; guard++)
            {
                r.Battle.RunUntilPanel(seen, 120f);
                if (r.Battle.Tutorial.ShownPanel is >= 0 and not 3) r.Battle.Answer();
            }
            Assert.Equal(3, r.Battle.Tutorial.ShownPanel);
            Assert.NotEmpty(PVPGameManager.Instance!.GameSpawnHeroes);
            return;
        }
        FinishFirstBattle(r, PlayScriptedPart(r));
        if (at == QuitPoint.BeforeGoldClaim) { Assert.Equal(0, MenuPanel()); return; }
        if (at == QuitPoint.AfterGoldClaim)
        {
            // Gone between the grant and the gold step's last words.
            int before = r.F.Data.GoldCollected;
            for (int i = 0; i <= Menu.UpgradeGoldClaimPanel; i++) { r.Input.Tap(MiddleOfScreen); r.F.Host.StepFrames(4); }
            Assert.Equal(0, MenuPanel());
            Assert.Equal(before + Menu.TutorialGoldBonus, r.F.Data.GoldCollected);
            return;
        }
        PlayGoldStep(r);
        if (at == QuitPoint.PointingStep)
        {
            TapNode(r, Named(Menu.Transform, "UpgradeScreenButton"));
            Assert.NotNull(ShownStep(1)!.Transform.Find("Hand"));
            return;
        }
        GoToUpgradeScreen(r);
        if (at == QuitPoint.MidTour)
        {
            // The castle is upgraded; the tour has moved on to the next step.
            PlayTour(r, stopAtPanel: 1);
            Assert.Equal(1, r.F.Data.CastleLevel);
            return;
        }
        PlayTour(r);
        LeaveUpgradeScreen(r);
        Assert.Equal(2, MenuPanel());
    }

    /// <summary>The restarted game: the step comes again from its start and the tutorial ends once.</summary>
    private static void PlayAgainFrom(Run r, QuitPoint at, int goldAtQuit)
    {
        if (at == QuitPoint.MidFirstBattle)
        {
            PlayScriptedPart(r);
            Assert.Equal(1, r.Count("FTUEStart"));
            return;
        }
        Assert.True(r.F.RunUntilLoaded());
        WaitForMenu(r);
        r.F.Host.StepFrames(5);
        switch (at)
        {
            case QuitPoint.BeforeGoldClaim:
                PlayGoldStep(r);
                Assert.Equal(goldAtQuit + Menu.TutorialGoldBonus, r.F.Data.GoldCollected);
                break;
            case QuitPoint.AfterGoldClaim or QuitPoint.PointingStep or QuitPoint.MidTour:
                // No gold step again: the pointing step comes first.
                GoToUpgradeScreen(r);
                Assert.Equal(goldAtQuit, r.F.Data.GoldCollected);
                PlayTour(r);
                Assert.Equal(1, r.Count("FTUEComplete", UpgradeTutorial.UpgradeFTUEType));
                break;
            case QuitPoint.MidNameStep:
                PlayNameStep(r, "Again");
                break;
        }
    }

    [Theory]
    [InlineData(QuitPoint.MidFirstBattle, 0)]
    [InlineData(QuitPoint.BeforeGoldClaim, 1)]
    [InlineData(QuitPoint.AfterGoldClaim, 2)]
    [InlineData(QuitPoint.PointingStep, 2)]
    [InlineData(QuitPoint.MidTour, 2)]
    [InlineData(QuitPoint.MidNameStep, 3)]
    public void Quitting_mid_step_and_starting_again_repeats_the_step_and_grants_nothing_twice(QuitPoint at, int level)
    {
        var store = new MemoryPreferencesStore();
        int gold, castle;
        using (var first = new Run(store))
        {
            PlayUntil(first, at);
            Assert.Equal(level, first.F.Data.TutorialLevel);
            gold = first.F.Data.GoldCollected;
            castle = first.F.Data.CastleLevel;
        }

        using var again = new Run(store);
        Assert.Equal(level, again.F.Data.TutorialLevel);
        Assert.Equal(gold, again.F.Data.GoldCollected);
        Assert.Equal(castle, again.F.Data.CastleLevel);
        PlayAgainFrom(again, at, gold);
        // Only the step's end raises the level, by one.
        Assert.Equal(level + 1, again.F.Data.TutorialLevel);
    }
}
