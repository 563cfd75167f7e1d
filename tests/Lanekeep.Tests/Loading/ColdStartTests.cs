/*
 * Checks the way from boot to the first playable scene: the update check, the wait for an
 * identity, the profile start-up, the filling bar and the hand-over to the battle or the menu.
 * Each test builds a LoadingFixture, which boots the game in its constructor, then steps the
 * host's manual clock and reads the screen, the log and static session state. Fakes go in through
 * the fixture's services callback and profile changes through its profile callback, because both
 * run before the boot.
 */
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Services.Updates;
using Lanekeep.Engine.Timing;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Loading;
using Lanekeep.Game.Toolkit;
using Lanekeep.Tests.Battle;
using Lanekeep.Tests.Data;

namespace Lanekeep.Tests.Loading;

public class ColdStartTests
{
    [Fact]
    public void A_new_profile_goes_through_the_loading_bar_into_the_offline_first_battle()
    {
        // Without a profile callback the data stays as loaded, which is what makes this a first
        // launch.
        using var f = new LoadingFixture();
        Assert.True(f.Data.IsFirstTime);
        Assert.Equal(0, f.Data.TutorialLevel);
        // Nothing opens inside the boot call: the loading scene comes at the end of the first frame.
        Assert.Null(f.Screen);

        f.Host.StepFrames(1);
        Assert.NotNull(f.Screen);
        Assert.Equal(Constants.LoadingScene, f.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(Constants.LoadingScene, LoadingScreenManager.NextScene);

        // TraceFill itself drives the loading to its end, so the assertions below see the state
        // after the hand-over.
        var fills = f.TraceFill();
        Assert.False(LoadingScreenManager.IsLoading);
        // A value strictly between 0 and 1 proves that the bar was seen moving and did not jump
        // from empty to full.
        Assert.Contains(fills, x => x > 0f && x < 1f);
        Assert.Equal(1f, fills[^1]);

        Assert.Equal(Constants.PVPScene, f.Host.Scenes.ActiveScene.BuildIndex);
        Assert.DoesNotContain(f.Host.Scenes.LoadedScenes, s => s.BuildIndex == Constants.LoadingScene);
        Assert.Equal(SceneTypeEnum.PVP, Constants.CurrentSceneType);
        Assert.True(PVPGameManager.IsVsAI);
        Assert.False(PVPGameManager.CanGainGold);
        Assert.NotNull(PVPGameManager.Instance);
        // The hand-over does not promise a ready battle, so it gets up to ten more frames.
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance!.IsReady, 10));
        // The first launch's defaults: the starters on the deck.
        Assert.False(f.Data.IsFirstTime);
        Assert.NotNull(f.Data.GetHeroAtPoint(0));
        Assert.True(SessionStartup.WasFirstLaunch);
        Assert.True(PlayerIdentity.IsKnown);
    }

    [Fact]
    public void A_new_player_keeps_tutorial_level_zero_in_the_first_battle()
    {
        using var f = new LoadingFixture();
        Assert.True(f.RunUntilLoaded());
        Assert.Equal(0, f.Data.TutorialLevel);
        Assert.Equal(SceneTypeEnum.PVP, Constants.CurrentSceneType);
        Assert.True(PVPGameManager.IsVsAI);
        Assert.False(PVPGameManager.CanGainGold);
    }

    [Fact]
    public void A_returning_profile_lands_in_the_main_menu_and_only_its_first_target_hears_the_hand_over()
    {
        using var f = new LoadingFixture(profile: LoadingFixture.Returning);
        // The trace has to finish before the probes are looked up, since the menu scene that holds
        // them is built during loading.
        var fills = f.TraceFill();
        Assert.Contains(fills, x => x > 0f && x < 1f);
        Assert.Equal(Constants.MainMenuScene, f.Host.Scenes.ActiveScene.BuildIndex);
        var menu = TestMenu.Probe(f.Host, "menu");
        var other = TestMenu.Probe(f.Host, "other");
        // Thirty more frames would reveal a second hand-over, or a late one to the other root.
        f.Host.StepFrames(30);
        Assert.Equal(1, menu.Calls);
        Assert.Equal(0, other.Calls);
        Assert.Null(PVPGameManager.Instance);
        Assert.False(SessionStartup.WasFirstLaunch);
        Assert.Equal("returning-uid", PlayerIdentity.UID);
    }

    [Fact]
    public void A_returning_player_lands_in_the_real_main_menu()
    {
        // With menu false the fixture leaves the menu registered by the boot in place of TestMenu.
        using var f = new LoadingFixture(profile: LoadingFixture.Returning, menu: false);
        Assert.True(f.RunUntilLoaded());
        Assert.Equal(Constants.MainMenuScene, f.Host.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(Lanekeep.Game.Menus.MainMenuManager.Instance);
    }

    [Fact]
    public void The_cold_start_plays_the_splash_sound_and_asks_for_updates_once()
    {
        // Assigned inside the services callback, which the fixture's constructor runs, so it is
        // set once the fixture exists.
        ScriptedUpdates? updates = null;
        using var f = new LoadingFixture(services: h => h.Services.Provide<IUpdateService>(updates = new ScriptedUpdates(h, UpdateCheckResult.None)),
            profile: LoadingFixture.Returning);
        // One frame to create the loading scene and one for it to run and start the sound.
        f.Host.StepFrames(2);
        Assert.True(AudioManager.Instance![Constants.SplashScreenSoundKey]!.IsPlaying);
        Assert.True(f.RunUntilLoaded());
        Assert.Equal(1, updates!.Checks);
        // The answer None must end the matter: the check is made, but no update flow is started.
        Assert.Equal(0, updates.UpdateFlows);
        Assert.True(AudioManager.Instance[Constants.MusicKey]!.IsPlaying);

        // A later scene change is not a cold start: no second check.
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, null);
        Assert.True(f.RunUntilLoaded());
        Assert.Equal(1, updates.Checks);
    }

    [Fact]
    public void An_available_update_opens_the_configured_download_page_runs_nothing_and_the_game_goes_on()
    {
        const string page = "https://example.com/lanekeep/download";
        using var f = new LoadingFixture(services: h =>
        {
            // Available is posted to the main thread, so the answer arrives after the check call
            // has returned and not inside it.
            h.Services.Provide<IUpdateService>(new ScriptedUpdates(h, UpdateCheckResult.Available));
            h.Services.Provide(new LoadingSettings { DownloadPageUrl = page });
        }, profile: LoadingFixture.Returning);
        Assert.True(f.RunUntilLoaded());
        var device = (HeadlessDevice)f.Host.Services.Get<IDevice>();
        Assert.Equal(new[] { page }, device.OpenedUrls);
        // Opening the page must not close the game, which still has to reach the menu below.
        Assert.Equal(0, device.QuitCalls);
        Assert.Equal(Constants.MainMenuScene, f.Host.Scenes.ActiveScene.BuildIndex);

        // A reload repeats the cold start but does not open the page again.
        LoadingScreenManager.ColdStart();
        Assert.True(f.RunUntilLoaded());
        // The device keeps its list across the reload, so a single entry means that the second
        // cold start added none.
        Assert.Single(device.OpenedUrls);
    }

    [Fact]
    public void An_available_update_without_a_download_page_is_logged_and_the_game_goes_on()
    {
        // No LoadingSettings are provided here, so there is no page address to open and the log
        // line is the only trace of the update.
        using var f = new LoadingFixture(services: h => h.Services.Provide<IUpdateService>(new ScriptedUpdates(h, UpdateCheckResult.Available)),
            profile: LoadingFixture.Returning);
        Assert.True(f.RunUntilLoaded());
        Assert.Empty(((HeadlessDevice)f.Host.Services.Get<IDevice>()).OpenedUrls);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("no download page is configured", StringComparison.Ordinal));
        Assert.Equal(Constants.MainMenuScene, f.Host.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Failed is an answer that arrives; null makes ScriptedUpdates count the check and never call
    /// back. Both must end as UpdateCheckResult.Failed.
    /// </summary>
    [Theory]
    [InlineData(UpdateCheckResult.Failed)]
    [InlineData(null)]
    public void A_failed_or_unanswered_update_check_is_ignored(UpdateCheckResult? answer)
    {
        using var f = new LoadingFixture(services: h => h.Services.Provide<IUpdateService>(new ScriptedUpdates(h, answer)),
            profile: LoadingFixture.Returning);
        // Only the silent case can be caught in this phase after nine seconds, because a Failed
        // answer lets the screen move on.
        if (answer is null)
        {
            // It waits for the answer a while, and no longer.
            f.Host.RunFor(9f);
            Assert.Equal(LoadingPhase.CheckingForUpdate, f.Screen!.Phase);
        }
        // The limit is 180 frames, three seconds at sixty frames a second, so the silent check has
        // to be given up about twelve seconds after the start at the latest.
        Assert.True(f.RunUntilLoaded(60 * 3));
        Assert.Equal(Constants.MainMenuScene, f.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(UpdateCheckResult.Failed, UpdateCheck.LastResult);
    }

    [Fact]
    public void A_returning_player_without_an_identity_gets_one_made_again_and_the_screen_does_not_wait()
    {
        using var f = new LoadingFixture(profile: d =>
        {
            // The order matters: Returning stores an identity, and deleting its key afterwards
            // leaves a profile that is past its first launch but has no UID.
            LoadingFixture.Returning(d);
            Lanekeep.Engine.Storage.Preferences.DeleteKey(ProfileSync.UIDKey);
        });
        Assert.False(PlayerIdentity.IsKnown);
        // The small frame limit is part of the test: a wait for the remote check, as on a first
        // launch, would run far beyond 60 frames.
        Assert.True(f.RunUntilLoaded(60));
        // The new identity is the device's own id, so it can be foretold here.
        Assert.Equal(f.Host.Services.Get<IDevice>().DeviceId, PlayerIdentity.UID);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("had no identity", StringComparison.Ordinal));
        Assert.Equal(Constants.MainMenuScene, f.Host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_returning_players_remade_identity_is_the_one_the_profile_upload_uses()
    {
        var mirror = new FakeProfileMirror();
        using var f = new LoadingFixture(services: h =>
        {
            h.Services.Provide<IProfileMirror>(mirror);
            // A recognisable device id shows that the remade UID comes from the provided
            // IDeviceIdentity.
            h.Services.Provide<IDeviceIdentity>(new FakeDevice("device-7"));
        }, profile: d =>
        {
            LoadingFixture.Returning(d);
            Lanekeep.Engine.Storage.Preferences.DeleteKey(ProfileSync.UIDKey);
        });
        Assert.True(f.RunUntilLoaded(60));
        Assert.Equal("device-7", PlayerIdentity.UID);
        // An upload needs the identity, so this fails if the UID is remade without the upload
        // following within the loading time.
        Assert.NotNull(mirror.Uploaded);
    }

    [Fact]
    public void A_first_launch_waits_for_the_remote_user_check_about_fifteen_seconds_then_goes_on()
    {
        var mirror = new FakeProfileMirror();
        using var f = new LoadingFixture(services: h =>
        {
            h.Services.Provide<IProfileMirror>(mirror);
            h.Services.Provide<IDeviceIdentity>(new FakeDevice("device-1"));
        });
        f.Host.StepFrames(3);
        // The read has been asked for and stays open, because this test never calls Answer; only
        // the time limit can end the wait.
        Assert.NotNull(mirror.PendingRead);
        Assert.Equal(LoadingPhase.WaitingForIdentity, f.Screen!.Phase);
        // Together with the three frames above this stays just under the fifteen seconds; the 1.5
        // seconds further down carry the clock past them.
        f.Host.RunFor(14f);
        Assert.Equal(LoadingPhase.WaitingForIdentity, f.Screen!.Phase);
        // No target is loading yet: the battle must not be started before the identity is settled,
        // and so the fill stays at 0.
        Assert.Null(f.Screen.TargetLoad);
        Assert.Equal(0f, f.Screen.Fill);

        f.Host.RunFor(1.5f);
        // The screen may already be gone by now, and a missing one counts as Done.
        Assert.NotEqual(LoadingPhase.WaitingForIdentity, f.Screen?.Phase ?? LoadingPhase.Done);
        Assert.True(f.RunUntilLoaded());
        Assert.Equal("device-1", PlayerIdentity.UID);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("did not answer within 15 s", StringComparison.Ordinal));
        Assert.Equal(SceneTypeEnum.PVP, Constants.CurrentSceneType);
        Assert.True(PVPGameManager.IsVsAI);
    }

    [Fact]
    public void A_first_launch_goes_on_as_soon_as_the_remote_user_check_answers()
    {
        var mirror = new FakeProfileMirror();
        using var f = new LoadingFixture(services: h =>
        {
            h.Services.Provide<IProfileMirror>(mirror);
            h.Services.Provide<IDeviceIdentity>(new FakeDevice("device-2"));
        });
        f.Host.RunFor(2f);
        Assert.Equal(LoadingPhase.WaitingForIdentity, f.Screen!.Phase);
        // Missing means an answer was received without a remote user, so the device id becomes the
        // identity at once.
        mirror.Answer(RemoteReadStatus.Missing);
        // Sixty frames are far fewer than the fifteen-second limit needs, so only the answer can
        // have ended the wait.
        Assert.True(f.RunUntilLoaded(60));
        Assert.Equal("device-2", PlayerIdentity.UID);
        // The identity has to come from the first-launch path; this log line belongs to the repair
        // of a returning profile.
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Contains("had no identity", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_room_service_configured_the_cold_start_bar_does_not_stop_at_one_half()
    {
        using var f = new LoadingFixture(profile: LoadingFixture.Returning);
        // With no room service provided by the test, readiness is already true after the boot and
        // the condition half of the bar is free to fill.
        Assert.True(SessionStartup.IsRoomServiceReady);
        var fills = f.TraceFill();
        Assert.Equal(1f, fills[^1]);
    }

    [Fact]
    public void A_configured_room_service_that_is_not_ready_holds_the_cold_start_bar_at_one_half()
    {
        // This room is configured but does not count as ready, and nothing in the test changes
        // that.
        using var f = new LoadingFixture(services: h => h.Services.Provide<IRoomService>(new TwoPlayerRoom()),
            profile: LoadingFixture.Returning);
        Assert.False(SessionStartup.IsRoomServiceReady);
        f.Host.RunFor(5f);
        Assert.True(LoadingScreenManager.IsLoading);
        Assert.Equal(0.5f, f.Screen!.Fill);
        // Probe throws when the menu is not loaded, so this also shows that the target is up
        // beneath the screen and has not been handed over to.
        Assert.Equal(0, TestMenu.Probe(f.Host, "menu").Calls);
    }

    [Fact]
    public void The_profile_start_up_runs_once_a_run_and_one_start_up_object_lives_through_scene_changes()
    {
        using var f = new LoadingFixture(profile: LoadingFixture.Returning);
        Assert.True(f.RunUntilLoaded());
        var startup = SessionStartup.Instance;
        Assert.NotNull(startup);
        // Compares whole lines, so other messages that contain the word are not counted.
        int initialized = f.Host.Log.Lines.Count(l => l == "Initialized");
        Assert.Equal(1, initialized);

        // Covers both ways back through the loading screen, a repeated cold start and a plain
        // scene change; neither may start the profile again.
        LoadingScreenManager.ColdStart();
        Assert.True(f.RunUntilLoaded());
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, null);
        Assert.True(f.RunUntilLoaded());
        Assert.Same(startup, SessionStartup.Instance);
        // The start-up object has to sit in the persistent scene, since the objects of an ordinary
        // scene go when it is unloaded.
        Assert.Single(f.Host.Scenes.Persistent.RootObjects, r => r.GetComponent<SessionStartup>() is not null);
        Assert.Equal(1, f.Host.Log.Lines.Count(l => l == "Initialized"));
    }

    [Fact]
    public void Booting_into_a_missing_scene_logs_an_error_and_makes_the_cold_start()
    {
        using var f = new LoadingFixture(profile: LoadingFixture.Returning, launch: new GameLaunch(Scene: 42));
        // Read before any frame is stepped: the error comes from the boot call itself.
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("Error", StringComparison.Ordinal) && l.Contains("42", StringComparison.Ordinal));
        Assert.True(f.RunUntilLoaded());
        Assert.Equal(Constants.MainMenuScene, f.Host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Asking_for_the_battle_opens_a_practice_battle_behind_the_loading_screen_without_a_cold_start()
    {
        ScriptedUpdates? updates = null;
        using var f = new LoadingFixture(services: h => h.Services.Provide<IUpdateService>(updates = new ScriptedUpdates(h, UpdateCheckResult.None)),
            profile: LoadingFixture.Returning, launch: new GameLaunch(Scene: Constants.PVPScene));
        // The loading scene is made at the end of the first frame and first runs in the second.
        f.Host.StepFrames(2);
        Assert.NotNull(f.Screen);
        // The battle look is there from the first frame the screen runs, since the target is known
        // without a profile check.
        Assert.Same(f.Screen!.PVPScreen, f.Screen.Look);
        Assert.True(f.RunUntilLoaded());
        // No update check is the sign that the cold start was skipped.
        Assert.Equal(0, updates!.Checks);
        Assert.Equal(SceneTypeEnum.PVP, Constants.CurrentSceneType);
        Assert.True(PVPGameManager.IsVsAI);
        Assert.False(PVPGameManager.CanGainGold);
        // The pattern also covers a null Instance, so the wait does not fail if the manager is not
        // there yet.
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 10));
    }

    [Fact]
    public void Every_stage_of_the_cold_start_shows_which_look_it_is_for()
    {
        using var f = new LoadingFixture();
        f.Host.StepFrames(2);
        var screen = f.Screen!;
        // At this point the destination has not been chosen, so the default look is shown.
        Assert.Same(screen.DefaultScreen, screen.Look);
        Assert.True(screen.DefaultScreen!.Logo!.ActiveSelf);
        // Stops at the Loading phase because the look changes once the target is decided, and the
        // screen has to be still up to be examined.
        Assert.True(f.Host.RunUntil(() => screen.Phase == LoadingPhase.Loading, 60));
        // A new player: the battle's look, its logo and bar shown and the others hidden.
        Assert.Same(screen.PVPScreen, screen.Look);
        Assert.True(screen.PVPScreen!.Logo!.ActiveSelf && screen.PVPScreen.Bar!.ActiveSelf);
        Assert.False(screen.DefaultScreen.Logo.ActiveSelf || screen.DefaultScreen.Bar!.ActiveSelf);
        // The fill must move in the bar that is visible, so the screen's image has to change
        // together with the look.
        Assert.Same(screen.PVPScreen.FillImage, screen.FillImage);
    }
}
