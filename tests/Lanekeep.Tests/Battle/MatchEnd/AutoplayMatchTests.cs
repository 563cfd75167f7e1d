/*
 * Plays a whole ranked battle with the player's side run by the autoplay driver and the other side
 * by the computer, with no scripted input. The first wait ends when a result is decided and
 * samples both sides' hero and unit counts on the way. The second ends when the result has been
 * presented, after which the castles, the analytics events and the collected gold are checked.
 */
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Battle.Autoplay;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Battle.MatchEnd;

public class AutoplayMatchTests
{
    [Fact]
    public void A_ranked_battle_played_by_autoplay_against_the_computer_runs_to_one_result_with_rewards()
    {
        using var f = MatchSetup.Battle(MatchKind.Ranked, 120f, 100, 1, 3, 2);
        var analytics = new RecordingAnalytics();
        f.Host.Services.Provide<IAnalytics>(analytics);
        int goldBefore = f.Data.GoldCollected;
        var driver = AutoplayDriver.Attach(f.Gm);
        var enemy = f.Gm.EnemyAI!;
        int maxAllyHeroes = 0, maxEnemyHeroes = 0, maxWalkers = 0;

        // Peaks are sampled while polling because a count read after the end could miss heroes or
        // units that have already gone. The driver may have no side yet, which counts as zero
        // heroes.
        Assert.True(f.Host.RunUntil(() =>
        {
            maxAllyHeroes = Math.Max(maxAllyHeroes, driver.Side?.GameSpawnHeroes.Count ?? 0);
            maxEnemyHeroes = Math.Max(maxEnemyHeroes, enemy.GameSpawnHeroes.Count);
            if (UnitManager.Instance is { } u) maxWalkers = Math.Max(maxWalkers, u.EnemyCharacterList.Count + u.AllyCharacterList.Count);
            return f.Gm.LastResult is not null;
        }, 60 * 130));

        // Both sides placed heroes and sent units; the match ended once.
        Assert.True(maxAllyHeroes > 0);
        Assert.True(maxEnemyHeroes > 0);
        // Comparing with the sum of both hero peaks means heroes alone could not satisfy this,
        // even if they were counted in the character lists.
        Assert.True(maxWalkers > maxAllyHeroes + maxEnemyHeroes);
        Assert.True(enemy.DecisionCount > 1);
        bool shown = false;
        f.Gm.ResultShown.AddListener(_ => shown = true);
        // A time-out drains both castles at 5 HP/s until one is down, then shows ruins and counts the rewards.
        Assert.True(f.Host.RunUntil(() => shown, 60 * 500));
        Assert.True(f.Gm.AllyCastleHP <= 0f || f.Gm.EnemyCastleHP <= 0f);
        Assert.Single(analytics.Events, e => e.Name is "GameWon" or "GameLost" or "GameDraw");
        Assert.Equal(SceneTypeEnum.None, Constants.CurrentSceneType);
        Assert.True(f.Data.GoldCollected > goldBefore);
    }
}
