/*
 * Boots the game headless into the ability sandbox scene, lets its demo run, then turns the demo
 * off and casts each listed ability for the computer. The final log check makes an error logged at
 * any point in the run fail the test.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Specials;

namespace Lanekeep.Tests.Specials;

public class AbilitySandboxSceneTests
{
    /// <summary>The demo casts every class in turn, for the player and then for the computer, without a fault.</summary>
    [Fact]
    public void EveryAbilityCastsAndEnds_OnBothSides()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        GameApp.Boot(host, new GameLaunch(SceneNumbers.AbilitySandbox, Dev: true), new SoundBook());
        host.StepFrames(2);
        var sandbox = GameObject.Find("AbilitySandbox")!.GetComponent<AbilitySandbox>()!;
        Assert.Equal(SpecialRegistry.ClassNames.Count, sandbox.Abilities.Count);

        var seen = new HashSet<string>();
        // The predicate doubles as a recorder, adding the current name at each check. Its result
        // is not asserted: running into the limit of 3600 still passes if the recorded names cover
        // the ability list.
        host.RunUntil(() => { seen.Add(sandbox.Current); return seen.Count > sandbox.Abilities.Count; }, 60 * 60);
        Assert.Superset(new HashSet<string>(sandbox.Abilities), seen);

        sandbox.Demo = false;
        foreach (var name in sandbox.Abilities)
        {
            sandbox.Projectiles.ClearField();
            host.StepFrames(1);
            Assert.NotNull(sandbox.CastAsComputer(name));
            host.RunFor(1f);
        }
        Assert.False(host.Log.Contains("Error:"));
    }
}
