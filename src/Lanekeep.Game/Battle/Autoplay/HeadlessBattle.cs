using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Services;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle.Autoplay;

/// <summary>
/// A battle booted on a headless host the way the game boots one, for the tools that play many (benchmarks, the
/// balance runner): seeded, offline services, the content loaded and the profile shaped by the caller, stepped at
/// 1/60 s until it is ready, its local side handed to the <see cref="AutoplayDriver"/>.
/// </summary>
public static class HeadlessBattle
{
    public const float FrameSeconds = 1f / 60f;

    /// <param name="loadContent">Called after seeding, so whatever loading draws comes from the seeded stream.</param>
    /// <param name="ranked">Played as the matchmaking fallback is (rewards and trophies); the boot clears it.</param>
    /// <param name="frames">The frames stepped until the battle was ready.</param>
    public static PVPGameManager Start(HeadlessHost host, int seed, Func<GameContent> loadContent, Action<DataManager> shapeProfile,
        bool ranked, int maxFrames, out int frames)
    {
        GameRandom.InitState(seed);
        PlatformServices.ProvideOffline(host);
        host.Services.Provide(new ArtBook());
        var content = loadContent();
        host.Services.Provide(content);
        shapeProfile(content.DataManager);
        GameApp.Boot(host, new GameLaunch(Scene: Constants.PVPScene), new SoundBook());
        if (ranked) PVPGameManager.CanGainGold = true;
        frames = 0;
        while (PVPGameManager.Instance is not { IsReady: true } && frames < maxFrames)
        {
            host.Step(FrameSeconds);
            frames++;
        }
        var gm = PVPGameManager.Instance is { IsReady: true } ready ? ready : throw new InvalidOperationException($"The battle (seed {seed}) was not ready after {frames} frames.");
        AutoplayDriver.Attach(gm);
        return gm;
    }
}
