/*
 * Checks that progress survives closing the game and starting it again. Open boots a headless host
 * on a preferences store in a given directory and waits until the loading screen has handed over.
 * The test opens a first host, wins a ranked battle, buys a castle upgrade and disposes the host,
 * then opens a second one on the same directory. Nothing but that directory links the two, so
 * matching values must have come from storage.
 */
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services;
using Lanekeep.Engine.Storage;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;
using Lanekeep.Game.Loading;

namespace Lanekeep.Tests.Battle.MatchEnd;

public class ProgressAcrossRestartTests
{
    /// <summary>A cold start on the profile in <paramref name="dir"/>, up to the hand-over of the loading screen.</summary>
    private static HeadlessHost Open(string dir, bool firstBattle)
    {
        var host = new HeadlessHost();
        // The store, the offline services and the art book are provided before the boot, because
        // the game looks for its profile and services while starting.
        host.Services.Provide<IPreferencesStore>(new FilePreferencesStore("restart", dir));
        PlatformServices.ProvideOffline(host);
        host.Services.Provide(new ArtBook());
        GameApp.Boot(host, new GameLaunch(), new SoundBook());
        Assert.True(host.RunUntil(() => !LoadingScreenManager.IsLoading && LoadingScreenManager.Instance == null, 600));
        // The two kinds of start land in different places: a new profile in a battle scene, a
        // returning one in the main menu.
        if (firstBattle) Assert.True(PVPGameManager.Instance is not null && Constants.CurrentSceneType == SceneTypeEnum.PVP);
        else Assert.NotNull(Lanekeep.Game.Menus.MainMenuManager.Instance);
        host.StepFrames(3);
        return host;
    }

    [Fact]
    public void A_first_start_is_a_battle_later_ones_open_on_the_main_menu_and_rewards_and_purchases_stay()
    {
        // A fresh name for each run guarantees an empty directory, and with it a first launch.
        string dir = Path.Combine(Path.GetTempPath(), "lanekeep-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first host's block so that the values outlive it and can be
            // compared after the restart.
            int gold, castle, trophies;
            using (var host = Open(dir, firstBattle: true))
            {
                // A new player's first battle, offline and unranked.
                var gm = PVPGameManager.Instance!;
                Assert.True(PVPGameManager.IsVsAI);
                Assert.False(PVPGameManager.CanGainGold);
                Assert.NotNull(gm.GameData.GetHeroAtPoint(0)); // the starters of a first launch

                PVPGameManager.StartComputerBattle(host, ranked: true);
                // The manager of the first battle can still be the current instance while the
                // scene changes, so the wait asks for a different one that is also ready.
                Assert.True(host.RunUntil(() => PVPGameManager.Instance is { IsReady: true } m && m != gm, 600));
                var battle = PVPGameManager.Instance!;
                battle.StartCoroutine(battle.EndGame(GameResultStatus.Won));
                // No frame is stepped after starting the coroutine: the reward must already be in
                // the profile by then, before any presentation.
                Assert.True(battle.GameData.GoldCollected >= 500);

                battle.ContinueFromResult();
                Assert.True(host.RunUntil(() => Lanekeep.Game.Menus.MainMenuManager.Instance is not null && !LoadingScreenManager.IsLoading, 600));
                PVPGameManager.OpenUpgradeScreen(host);
                Assert.True(host.RunUntil(() => PVPGameManager.Instance is { } m && m != battle && !LoadingScreenManager.IsLoading, 600));
                host.StepFrames(3);
                var upgrade = PVPGameManager.Instance!;
                upgrade.TryUpgradeCastle();
                // Read after the upgrade, so the value expected after the restart already includes
                // what the purchase cost.
                gold = upgrade.GameData.GoldCollected;
                castle = upgrade.GameData.CastleLevel;
                trophies = upgrade.GameData.Trophies;
                Assert.Equal(1, castle);
                // A ranked win nets 5 trophies once the booked loss is refunded, which takes a new
                // profile from 100 to 105.
                Assert.Equal(105, trophies);
                // Past the tutorials, which this test does not play: the next start is a returning one.
                upgrade.GameData.TutorialLevel = 4;
                host.StepFrames(2);
            }

            // A returning player starts in the main menu.
            using (var again = Open(dir, firstBattle: false))
            {
                var data = BattleScene.Profile(again);
                Assert.Equal(gold, data.GoldCollected);
                Assert.Equal(castle, data.CastleLevel);
                Assert.Equal(trophies, data.Trophies);
                // The 5 emeralds are the reward of the one ranked win; the abandoned first battle
                // added none.
                Assert.Equal(5, data.EmeraldsCollected);
            }
        }
        finally
        {
            // Runs after both hosts are disposed, also when a check fails. The directory may be
            // missing if the start failed before anything was written.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
