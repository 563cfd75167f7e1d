/*
 * Boots the game in a headless host on the unit sandbox scene and lets it play by itself until
 * units have died and a castle has been hit, then checks that three lanes were used and that the
 * log holds no exception. The controller is looked up by its object's name once two frames have
 * passed.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

public class UnitSandboxSceneTests
{
    [Fact]
    public void The_sandbox_fights_in_three_lanes_until_castles_take_hits()
    {
        using var host = new HeadlessHost();
        GameApp.Boot(host, new GameLaunch(SceneNumbers.UnitSandbox, Dev: true), new Lanekeep.Game.Content.Sound.SoundBook());
        host.StepFrames(2);
        var controller = UnitSandboxSceneTestsHelpers.Find<UnitSandboxController>();
        Assert.NotNull(controller);
        Assert.NotEmpty(controller!.Creeps);

        var lanes = new HashSet<int>();
        // The condition also gathers lanes on each check. The result is not kept: running out
        // after 7200 steps shows up in the assertions below.
        host.RunUntil(() =>
        {
            foreach (var u in controller.Units.GetMovingUnits(true, -1)) lanes.Add(u.Lane);
            return controller.Kills > 0 && (controller.AllyCastleHP < UnitSandboxController.CastleMaxHP || controller.EnemyCastleHP < UnitSandboxController.CastleMaxHP || controller.CastlesFallen > 0);
        }, 60 * 120);

        Assert.True(controller.Kills > 0, "units fought and died");
        Assert.True(controller.AllyCastleHP < UnitSandboxController.CastleMaxHP || controller.EnemyCastleHP < UnitSandboxController.CastleMaxHP || controller.CastlesFallen > 0);
        Assert.Equal(3, lanes.Count);
        Assert.False(host.Log.Contains("Exception"));
    }
}

internal static class UnitSandboxSceneTestsHelpers
{
    public static T? Find<T>() where T : class
    {
        foreach (var name in new[] { "SandboxController" })
        {
            var go = GameObject.Find(name);
            if (go?.GetComponent<T>() is { } c) return c;
        }
        return null;
    }
}
