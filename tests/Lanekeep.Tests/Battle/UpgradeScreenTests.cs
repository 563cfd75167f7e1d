/*
 * Checks that the upgrade scene, though run by the battle's manager, keeps its scene type, shows
 * its own UI instead of the battle's and can be left with a single key press.
 */
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle;

public class UpgradeScreenTests
{
    [Fact]
    public void The_upgrade_screen_keeps_its_scene_type_never_starts_a_match_and_leaves_at_once()
    {
        using var f = new BattleFixture(start: false);
        // Set before the host runs, because the manager decides from it which screen to bring up.
        Constants.CurrentSceneType = SceneTypeEnum.PVPUpgrade;
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is not null && !Lanekeep.Game.Loading.LoadingScreenManager.IsLoading, 60));
        // A further second gives a match the chance to start by mistake before the checks below
        // rule it out.
        f.Host.RunFor(1f);
        var first = f.Gm;
        Assert.Equal(SceneTypeEnum.PVPUpgrade, Constants.CurrentSceneType);
        Assert.False(first.IsReady);
        Assert.False(first.IsVersusScreenVisible);
        Assert.True(first.UpgradeUI[0].ActiveSelf);
        Assert.False(first.BattleUI[0].ActiveSelf);
        Assert.True(first.IsOffline);

        // Not a running battle: the first press leaves, without asking and without freezing the game.
        f.Press(Key.Escape);
        Assert.False(first.IsQuitConfirmVisible);
        Assert.Equal(1f, Time.TimeScale);
        // The local variable is never reassigned, so this turns true only through the engine's own
        // equality, which treats a destroyed object as null.
        Assert.True(f.Host.RunUntil(() => first == null, 60));
    }
}
