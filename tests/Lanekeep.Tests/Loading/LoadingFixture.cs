using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.Services;
using Lanekeep.Engine.Services.Updates;
using Lanekeep.Engine.Timing;
using Lanekeep.Game;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;
using Lanekeep.Game.Loading;

namespace Lanekeep.Tests.Loading;

/// <summary>
/// A booted game on a headless host (manual clock, no art unless a test provides it, silent clips for the sounds the loading screen and the
/// battle play). Scene 1 is a small stand-in menu unless asked for the real one (<c>menu</c> false). <c>services</c> runs before the offline
/// services are filled in (to provide fakes); <c>profile</c> runs before the boot.
/// </summary>
internal sealed class LoadingFixture : IDisposable
{
    public LoadingFixture(Action<GameHost>? services = null, Action<DataManager>? profile = null, bool menu = true,
        GameLaunch? launch = null, bool boot = true)
    {
        Host = new HeadlessHost();
        services?.Invoke(Host);
        PlatformServices.ProvideOffline(Host);
        if (!Host.Services.TryGet<ArtBook>(out _)) Host.Services.Provide(new ArtBook());
        var content = ContentLoader.LoadDefault();
        Host.Services.Provide(content);
        Data = content.DataManager;
        var library = Host.Module<AudioModule>().Library;
        foreach (var key in new[] { Constants.MusicKey, Constants.SplashScreenSoundKey, Constants.VersusScreenSoundKey, Constants.SelectUIKey, Constants.NoResourcesKey })
            library.Add(AudioClip.Silent(key, 1f));
        profile?.Invoke(Data);
        if (boot) GameApp.Boot(Host, launch ?? new GameLaunch(), new SoundBook());
        // After the boot, which registers the real menu; scene loads happen at the end of a frame, so this one counts.
        if (menu) Host.Scenes.Register(Constants.MainMenuScene, TestMenu.Name, TestMenu.Build);
    }

    public HeadlessHost Host { get; }
    public DataManager Data { get; }

    public LoadingScreenManager? Screen => LoadingScreenManager.Instance;

    /// <summary>A returning player: past the first launch and the tutorials, with an identity.</summary>
    public static void Returning(DataManager d)
    {
        d.IsFirstTime = false;
        d.TutorialLevel = 3;
        ProfileSync.UID = "returning-uid";
    }

    /// <summary>Steps until the loading screen has handed over; false when it did not within the frames.</summary>
    public bool RunUntilLoaded(int maxFrames = 600) => Host.RunUntil(() => !LoadingScreenManager.IsLoading, maxFrames);

    /// <summary>Steps while the screen loads and returns its fill at the end of every frame it was up.</summary>
    public List<float> TraceFill(int maxFrames = 600)
    {
        var fills = new List<float>();
        for (int i = 0; i < maxFrames && LoadingScreenManager.IsLoading; i++)
        {
            Host.StepFrames(1);
            if (Screen is { } s) fills.Add(s.Fill);
        }
        return fills;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Scene 1 stand-in: a root without a hand-over target, then two roots with one each (only the first may hear it).</summary>
internal static class TestMenu
{
    public const string Name = "TestMenu";

    public static void Build(Scene scene)
    {
        new GameObject("Camera");
        var first = new GameObject("MenuRoot");
        new GameObject("Controller", first.Transform).AddComponent<HandOverProbe>().Label = "menu";
        new GameObject("OtherRoot").AddComponent<HandOverProbe>().Label = "other";
    }

    public static HandOverProbe Probe(GameHost host, string label)
    {
        foreach (var s in host.Scenes.AllScenes())
            foreach (var r in s.RootObjects)
                if (r.GetComponentInChildren<HandOverProbe>(true) is { } p && p.Label == label) return p;
        throw new InvalidOperationException("No probe " + label);
    }
}

/// <summary>Counts the hand-overs it receives and the frame of the first.</summary>
internal sealed class HandOverProbe : Behaviour, ILoadingFinished
{
    public string Label = "";
    public int Calls;
    public int Frame = -1;

    public void OnFinishedLoading()
    {
        Calls++;
        if (Frame < 0) Frame = Time.FrameCount;
    }
}

/// <summary>An update check that answers what it is told, on the next frame, or never.</summary>
internal sealed class ScriptedUpdates(GameHost host, UpdateCheckResult? answer) : IUpdateService
{
    public int Checks { get; private set; }
    public int UpdateFlows { get; private set; }

    public void CheckForUpdate(Action<UpdateCheckResult> done)
    {
        Checks++;
        if (answer is { } a) host.MainThread.Post(() => done(a));
    }

    public void RunImmediateUpdate(Action done)
    {
        UpdateFlows++;
        host.MainThread.Post(done);
    }
}
