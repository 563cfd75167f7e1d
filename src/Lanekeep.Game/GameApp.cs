using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Services;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game;

/// <summary>Boots the game on a host: registers content, templates and scenes, and opens the first scene.</summary>
public static class GameApp
{
    /// <summary>Back to front; the names are the ones units, castles and overlays ask for.</summary>
    public static readonly string[] SortingLayerOrder = { "Default", "Castle", "Archers", "Characters", "Overlay" };

    public static void Boot(GameHost host, GameLaunch launch) => Boot(host, launch, GameSounds.Build());

    /// <summary>Boots with a given sound set (tests pass an empty one to skip the synthesiser).</summary>
    public static void Boot(GameHost host, GameLaunch launch, SoundBook sounds)
    {
        PlatformServices.ProvideOffline(host);
        DevMode.Enabled = launch.Dev;
        host.Module<SortingLayers>().Define(SortingLayerOrder);
        SoundClips.Register(host.Module<AudioModule>().Library, sounds);
        BattleTemplates.Register(host);

        host.Scenes.Register(Constants.PVPScene, BattleScene.Name, BattleScene.Build);
        MainMenuScene.Register(host);
        host.Scenes.Register(SceneNumbers.Showcase, "Showcase", ShowcaseScene.Build);
        host.Scenes.Register(SceneNumbers.UnitSandbox, UnitSandboxScene.Name, UnitSandboxScene.Build);
        host.Scenes.Register(SceneNumbers.AbilitySandbox, AbilitySandboxScene.Name, AbilitySandboxScene.Build);
        if (launch.Autoplay)
        {
            var autoplay = new Engine.Core.GameObject("Autoplay");
            autoplay.AddComponent<Battle.Autoplay.AutoplayHost>();
            host.Scenes.DontDestroyOnLoad(autoplay);
        }

        // Seam: until the loading scene and the main menu exist, the game opens on the upgrade screen, whose
        // "Battle" button starts a practice match; asking for scene 3 opens a practice battle directly.
        if (launch.Scene is { } asked && !host.Scenes.IsRegistered(asked))
            Engine.Diagnostics.Log.Write($"Error: no scene {asked}; starting as usual.");
        // The sandboxes are tools, not places a player should land in by a stray option.
        bool devOnly = launch.Scene is { } dev && !launch.Dev && SceneNumbers.IsDeveloperScene(dev);
        if (devOnly)
            Engine.Diagnostics.Log.Write($"Scene {launch.Scene} ({SceneNumbers.TitleOf(launch.Scene!.Value)}) is a developer scene: add --dev to open it; starting as usual.");
        if (devOnly || launch.Scene is not { } first || !host.Scenes.IsRegistered(first))
        {
            StartProfile(host);
            PVPGameManager.OpenUpgradeScreen(host);
            return;
        }

        if (first == Constants.PVPScene) StartPractice(host);
        else host.Scenes.LoadScene(first);
    }

    /// <summary>
    /// Seam: the loading scene runs the profile's start-up (first-launch defaults, the remote mirror) once it
    /// exists; until then the default start does. A new player also starts past the tutorial battles, which do
    /// not exist yet (without them the computer would never move in the first match).
    /// </summary>
    public static void StartProfile(GameHost host)
    {
        Constants.CurrentSceneType = SceneTypeEnum.PVPUpgrade;
        var profile = BattleScene.Profile(host);
        profile.Initialize();
        if (profile.TutorialLevel < 3) profile.TutorialLevel = 3;
    }

    /// <summary>
    /// A practice match against the computer: no trophies, no rewards. Seam: the loading screen and the main
    /// menu start matches once they exist; until then the game opens here.
    /// </summary>
    public static void StartPractice(GameHost host)
    {
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        // Seam: the start-up work initialises the profile when the game opens; until then a first launch
        // gets its starter deck here, so the first battle has cards.
        var profile = BattleScene.Profile(host);
        if (profile.IsFirstTime) profile.FirstTimeLaunch();
        // As in the normal start: without the tutorial battles the first match would have a computer that never moves.
        if (profile.TutorialLevel < 3) profile.TutorialLevel = 3;
        PVPGameManager.IsVsAI = true;
        PVPGameManager.CanGainGold = false;
        DirectSceneChanger.Current(host).LoadScene(Constants.PVPScene, static () => true);
    }
}
