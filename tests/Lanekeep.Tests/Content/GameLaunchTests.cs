/*
 * Boots straight into the battle scene without a window, once with autoplay and once without, and
 * checks that the autoplay driver is attached only when asked for and has fielded heroes. Services
 * and content are provided before the boot, so the game starts with them in place.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Battle.Autoplay;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Content;

public class GameLaunchTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Autoplay_PlaysTheLocalSideOfABattle_OnlyWhenAsked(bool autoplay)
    {
        using var host = new HeadlessHost();
        PlatformServices.ProvideOffline(host);
        host.Services.Provide(new ArtBook());
        var content = ContentLoader.LoadDefault();
        host.Services.Provide(content);
        content.DataManager.TutorialLevel = 3;
        GameApp.Boot(host, new GameLaunch(Scene: Constants.PVPScene, Autoplay: autoplay), new SoundBook());

        // The pattern is also false for null, so the wait covers the time before the manager
        // exists as well as its setup. The limit makes a battle that never gets ready fail instead
        // of hang.
        Assert.True(host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        var gm = PVPGameManager.Instance!;
        host.RunFor(20f);

        var driver = gm.GetComponent<AutoplayDriver>();
        Assert.Equal(autoplay, driver is not null);
        // The driver fields the player's deck by the opponent's own rules within the first seconds.
        if (driver is not null) Assert.NotEmpty(driver.Side!.GameSpawnHeroes);
    }
}
