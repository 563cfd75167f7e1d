using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Services;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;
using Lanekeep.Game.Loading;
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
        DevMode.EndBattleAfterSeconds = launch.Dev ? launch.EndBattleAfter : null;
        host.Module<SortingLayers>().Define(SortingLayerOrder);
        SoundClips.Register(host.Module<AudioModule>().Library, sounds);
        BattleTemplates.Register(host);

        host.Scenes.Register(Constants.LoadingScene, LoadingScene.Name, LoadingScene.Build);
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
        if (launch.Dev && launch.AutoQueue)
        {
            var queue = new Engine.Core.GameObject("AutoQueue");
            queue.AddComponent<Battle.Autoplay.AutoQueue>();
            host.Scenes.DontDestroyOnLoad(queue);
        }

        if (launch.Dev && launch.TutorialStep is { } step)
        {
            StartTutorialStep(host, step);
            return;
        }
        // The sandboxes are tools, not places a player should land in by a stray option.
        if (launch.Scene is { } dev && !launch.Dev && SceneNumbers.IsDeveloperScene(dev))
        {
            Engine.Diagnostics.Log.Write($"Scene {dev} ({SceneNumbers.TitleOf(dev)}) is a developer scene: add --dev to open it; starting as usual.");
            LoadingScreenManager.ColdStart();
            return;
        }
        // A scene asked for by number opens behind the loading screen (scene 3: a practice battle); anything else is
        // the cold start, where the loading scene decides between the main menu and a new player's first battle.
        if (launch.Scene is { } asked && asked != Constants.LoadingScene)
        {
            if (host.Scenes.IsRegistered(asked))
            {
                if (asked == Constants.PVPScene) StartPractice(host);
                else LoadingScreenManager.LoadScene(asked, null);
                return;
            }
            Engine.Diagnostics.Log.Error($"Error: no scene {asked}; starting as usual.");
        }
        LoadingScreenManager.ColdStart();
    }

    /// <summary>Developer start at one tutorial panel: the first battle's below the tour's offset, else the tour's.</summary>
    private static void StartTutorialStep(GameHost host, int step)
    {
        TutorialJump.Step = step;
        var profile = BattleScene.Profile(host);
        if (profile.IsFirstTime) profile.FirstTimeLaunch();
        if (step < TutorialJump.TourOffset)
        {
            StartPractice(host);
            // After the practice start, which counts the first battle as done: this one is the tutorial battle.
            profile.TutorialLevel = 0;
            return;
        }
        profile.TutorialLevel = 2;
        PVPGameManager.OpenUpgradeScreen(host);
    }

    /// <summary>
    /// A practice match against the computer: no trophies, no rewards. The run's profile start-up happens here at
    /// once rather than on the loading screen's first frame, so what a caller sets on the profile after the boot stays.
    /// </summary>
    public static void StartPractice(GameHost host)
    {
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        var profile = BattleScene.Profile(host);
        SessionStartup.EnsureProfileStarted(profile);
        // A battle opened by number is a plain practice match: with the first battle counted as done the computer plays.
        if (profile.TutorialLevel < 3) profile.TutorialLevel = 3;
        PVPGameManager.IsVsAI = true;
        PVPGameManager.CanGainGold = false;
        LoadingScreenManager.LoadScene(Constants.PVPScene, null);
    }
}
