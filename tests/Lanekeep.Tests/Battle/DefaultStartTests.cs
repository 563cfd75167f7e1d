/*
 * Boots the whole game on a headless host with offline services, waits until the battle controller
 * reports ready, and checks that the launch led to an offline practice battle against the AI.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle;

public class DefaultStartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_default_start_opens_a_practice_battle_with_developer_keys_only_when_asked(bool dev)
    {
        using var host = new HeadlessHost();
        PlatformServices.ProvideOffline(host);
        host.Services.Provide(new ArtBook());
        GameApp.Boot(host, new GameLaunch(Dev: dev), new SoundBook());
        Assert.True(host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        Assert.Equal(SceneTypeEnum.PVP, Constants.CurrentSceneType);
        Assert.True(PVPGameManager.IsVsAI);
        Assert.False(PVPGameManager.CanGainGold);
        Assert.True(PVPGameManager.Instance!.IsOffline);
        Assert.Equal(dev, DevMode.Enabled);
        Assert.Equal(3, host.Scenes.ActiveScene.BuildIndex);
        // The timer counts down: it shows the match duration minus the time already played, so the
        // expected text is built with the same formatter.
        Assert.Equal(PVPGameManager.FormatClock(PVPGameManager.Instance.GameData.PVPGameDuration - PVPGameManager.Instance.CurrentTime),
            PVPGameManager.Instance.InGameTimer!.Text);
    }
}
