/*
 * Checks what happens when a scene is asked for that does not exist, during a battle and at boot,
 * and what a direct start of the battle scene does to a new profile. The first test uses a running
 * fixture; the others go through Boot, which sets up a headless host with offline services and
 * starts the whole game in it.
 */
using Lanekeep.Game.Loading;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle;

/// <summary>Where a scene request leads when the scene is missing, and what a direct battle start leaves in the profile.</summary>
public class SceneRequestTests
{
    [Fact]
    public void A_request_for_a_missing_scene_is_logged_as_an_error_and_changes_nothing()
    {
        using var f = new BattleFixture();
        var gm = f.Gm;
        var scene = f.Host.Scenes.ActiveScene;
        Assert.False(LoadingScreenManager.LoadScene(42, null));
        // Gives a delayed scene change the time to show itself. The identity checks below would
        // also catch a reload of the same scene, which makes new objects.
        f.Host.StepFrames(10);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("Error", StringComparison.Ordinal) && l.Contains("42", StringComparison.Ordinal));
        Assert.Same(scene, f.Host.Scenes.ActiveScene);
        Assert.Same(gm, PVPGameManager.Instance);
        Assert.Equal(SceneTypeEnum.PVP, Constants.CurrentSceneType);
    }

    [Fact]
    public void Booting_into_a_missing_scene_logs_an_error_then_starts_as_usual_with_a_new_players_first_battle()
    {
        using var host = Boot(new GameLaunch(Scene: 42));
        // The wrong scene must not stop the boot: it has to go on until a battle is up and the
        // loading screen is gone.
        Assert.True(host.RunUntil(() => PVPGameManager.Instance is not null && !Lanekeep.Game.Loading.LoadingScreenManager.IsLoading, 60 * 30));
        host.StepFrames(3);
        Assert.Contains(host.Log.Lines, l => l.Contains("Error", StringComparison.Ordinal) && l.Contains("42", StringComparison.Ordinal));
        Assert.Equal(SceneTypeEnum.PVP, Constants.CurrentSceneType);
        Assert.True(PVPGameManager.IsVsAI);
        Assert.False(PVPGameManager.CanGainGold);
    }

    [Fact]
    public void A_direct_battle_with_a_new_profile_has_a_computer_that_plays()
    {
        using var host = Boot(new GameLaunch(Scene: Constants.PVPScene));
        Assert.True(host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        var gm = PVPGameManager.Instance!;
        // Boot has checked that the profile began at tutorial level 0, so the direct start itself
        // raised it.
        Assert.True(gm.GameData.TutorialLevel >= 3);
        // Ready is not enough here: the computer counts as playing once it has put a hero on the
        // field.
        Assert.True(host.RunUntil(() => gm.EnemyAI is { GameSpawnHeroes.Count: > 0 }, 60 * 30));
    }

    /// <summary>
    /// Services, art and content are provided before GameApp.Boot, which starts the game on them.
    /// The check on TutorialLevel guarantees that the profile is a new player's.
    /// </summary>
    private static HeadlessHost Boot(GameLaunch launch)
    {
        var host = new HeadlessHost();
        PlatformServices.ProvideOffline(host);
        host.Services.Provide(new ArtBook());
        var content = ContentLoader.LoadDefault();
        host.Services.Provide(content);
        Assert.Equal(0, content.DataManager.TutorialLevel);
        GameApp.Boot(host, launch, new SoundBook());
        return host;
    }
}
