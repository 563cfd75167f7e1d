/*
 * Boots the game headlessly with a requested scene number, with and without the developer flag,
 * and checks which scene ends up active and whether the log explains a refusal. A second test ties
 * the list of developer scenes to the command-line help, so the two have to change together.
 */
using Lanekeep.Desktop;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services;
using Lanekeep.Game;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Content;

/// <summary>The sandboxes and menu views open only for developers; a player who asks for one starts as usual.</summary>
public class DeveloperScenesTests
{
    [Theory]
    [InlineData(SceneNumbers.Showcase, false)]
    [InlineData(SceneNumbers.UnitSandbox, false)]
    [InlineData(MainMenuScene.SettingsView, false)]
    [InlineData(SceneNumbers.Showcase, true)]
    [InlineData(MainMenuScene.LeaderboardView, true)]
    public void A_developer_scene_opens_only_with_dev(int scene, bool dev)
    {
        using var host = new HeadlessHost();
        PlatformServices.ProvideOffline(host);
        host.Services.Provide(new ArtBook());
        GameApp.Boot(host, new GameLaunch(Scene: scene, Dev: dev), new SoundBook());
        host.StepFrames(5);

        int expected = dev ? scene : Constants.PVPScene;
        Assert.Equal(expected, host.Scenes.ActiveScene.BuildIndex);
        // A refusal has to log a single line that holds both the scene number and --dev; with the
        // flag, no such line may appear.
        Assert.Equal(!dev, host.Log.Lines.Any(l => l.Contains($"Scene {scene} (", StringComparison.Ordinal) && l.Contains("--dev", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_help_names_every_developer_scene_under_dev()
    {
        int dev = DesktopOptions.Usage.IndexOf("--dev", StringComparison.Ordinal);
        foreach (var (scene, title) in SceneNumbers.DeveloperScenes)
        {
            Assert.True(scene is >= 10 and <= 17);
            // IndexOf gives -1 for a missing entry, which can't exceed dev, so this fails for an
            // absent title as well as for one listed before --dev.
            Assert.True(DesktopOptions.Usage.IndexOf($"{scene} {title}", StringComparison.Ordinal) > dev, title);
        }
        Assert.Equal(8, SceneNumbers.DeveloperScenes.Length);
    }
}
