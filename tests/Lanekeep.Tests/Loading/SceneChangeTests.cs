using Lanekeep.Engine.Timing;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Loading;
using Lanekeep.Tests.Battle;

namespace Lanekeep.Tests.Loading;

public class SceneChangeTests
{
    /// <summary>
    /// Finishes a whole cold start first, so the tests begin with no loading under way. The caller
    /// owns the fixture and has to dispose of it.
    /// </summary>
    private static LoadingFixture AtTheMenu()
    {
        var f = new LoadingFixture(profile: LoadingFixture.Returning);
        Assert.True(f.RunUntilLoaded());
        Assert.Equal(Constants.MainMenuScene, f.Host.Scenes.ActiveScene.BuildIndex);
        return f;
    }

    public static TheoryData<int, SceneTypeEnum> Targets => new()
    {
        { Constants.PVPScene, SceneTypeEnum.PVP },
        { Constants.PVPScene, SceneTypeEnum.PVPUpgrade },
        { Constants.MainMenuScene, SceneTypeEnum.None },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_scene_change_shows_the_bar_and_never_completes_in_the_frame_of_its_request(int target, SceneTypeEnum type)
    {
        using var f = AtTheMenu();
        var menu = f.Host.Scenes.ActiveScene;
        // Set before the request, because the type decides the look and the kind of battle that
        // the same scene number opens.
        Constants.CurrentSceneType = type;
        PVPGameManager.IsVsAI = type == SceneTypeEnum.PVP;
        // Kept to compare frames later: for a request in frame 100 the hand-over may come in frame
        // 102 at the earliest.
        int requested = Time.FrameCount;
        Assert.True(LoadingScreenManager.LoadScene(target, null));
        // Nothing changes inside the call.
        Assert.Same(menu, f.Host.Scenes.ActiveScene);
        Assert.True(LoadingScreenManager.IsLoading);

        var fills = f.TraceFill();
        Assert.NotEmpty(fills);
        Assert.Contains(fills, x => x > 0f && x < 1f);
        Assert.Equal(target, f.Host.Scenes.ActiveScene.BuildIndex);
        int handedOver = LoadingScreenManager.LastHandOverFrame;
        // Only the menu holds a probe; its frame must agree with the one the manager recorded.
        if (target == Constants.MainMenuScene) Assert.Equal(handedOver, TestMenu.Probe(f.Host, "menu").Frame);
        Assert.True(handedOver > requested + 1, $"handed over at frame {handedOver}, asked at {requested}");
        // At 5 a second the bar needs at least a fifth of a second.
        Assert.True(fills.Count >= 12, $"{fills.Count} frames of bar");
    }

    /// <summary>
    /// The cases vary frame length and speed apart. The largest steps allowed are 5/60 = 0.083,
    /// 5/20 = 0.25 and 1.5/60 = 0.025.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 60f)]
    [InlineData(5f, 1f / 20f)]
    [InlineData(1.5f, 1f / 60f)]
    public void The_fill_never_moves_faster_than_the_largest_load_speed(float speed, float frame)
    {
        using var f = AtTheMenu();
        f.Host.FrameSeconds = frame;
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, null);
        // The screen does not exist until the end of this frame, so the speed cannot be set
        // earlier.
        f.Host.StepFrames(1);
        f.Screen!.MaxLoadSpeed = speed;
        var fills = f.TraceFill();
        // Starting from 0 makes the first traced value count as a move too, so a bar that appears
        // partly filled is caught.
        float previous = 0f, fastest = 0f;
        foreach (float x in fills)
        {
            fastest = MathF.Max(fastest, MathF.Abs(x - previous));
            previous = x;
        }
        // The small margin takes up rounding in the float subtraction.
        Assert.True(fastest <= speed * frame + 1e-5f, $"moved {fastest} in one frame of {frame} s");
        // Bounds the total time as well, less one frame: at 1.5 a second and 1/60 s frames that is
        // 0.667 - 0.017 = 0.65 s, or 39 frames.
        Assert.True(fills.Count * frame >= 1f / speed - frame, $"{fills.Count} frames");
        Assert.Equal(1f, fills[^1]);
    }

    [Fact]
    public void A_condition_that_stays_false_holds_the_bar_at_one_half_until_it_holds()
    {
        using var f = AtTheMenu();
        bool ready = false;
        // The lambda captures the variable, so setting ready later changes what the screen sees.
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, () => ready);
        f.Host.RunFor(10f);
        Assert.True(LoadingScreenManager.IsLoading);
        Assert.Equal(0.5f, f.Screen!.Fill);
        // The target is up beneath the screen and waits for its hand-over.
        var probe = TestMenu.Probe(f.Host, "menu");
        Assert.NotSame(probe, null);
        Assert.Equal(0, probe.Calls);

        ready = true;
        Assert.True(f.RunUntilLoaded(60));
        Assert.Equal(1, probe.Calls);
    }

    [Fact]
    public void Content_still_painting_holds_the_loading_half_of_the_bar_at_its_progress()
    {
        using var f = AtTheMenu();
        float content = 0.4f;
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, null);
        f.Host.StepFrames(1);
        // Replaced once the screen exists; the captured variable lets the test finish the painting
        // later.
        f.Screen!.ContentProgress = () => content;
        f.Host.RunFor(10f);
        Assert.True(LoadingScreenManager.IsLoading);
        // The condition is null and gives its whole half, while content gives 0.4 of the other:
        // 0.2 + 0.5 = 0.7.
        Assert.Equal(0.4f * 0.5f + 0.5f, f.Screen.Fill, 4);

        content = 1f;
        Assert.True(f.RunUntilLoaded(60));
        Assert.Equal(1, TestMenu.Probe(f.Host, "menu").Calls);
    }

    [Fact]
    public void A_condition_that_held_for_one_frame_still_completes_the_bar()
    {
        using var f = AtTheMenu();
        int asked = 0;
        // True on its third evaluation only, as a ready handshake that the faster peer ends a second later.
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, () => ++asked == 3);
        Assert.True(f.RunUntilLoaded(600));
        Assert.Equal(1, TestMenu.Probe(f.Host, "menu").Calls);
    }

    [Fact]
    public void A_condition_that_throws_is_logged_once_and_holds_the_bar_at_one_half()
    {
        using var f = AtTheMenu();
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, () => throw new InvalidOperationException("boom"));
        // Two seconds give the condition many frames to throw in, so the single log line below
        // shows that the error is not repeated.
        f.Host.RunFor(2f);
        Assert.Equal(0.5f, f.Screen!.Fill);
        Assert.Single(f.Host.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_for_a_missing_scene_is_an_error_in_the_log_and_changes_nothing()
    {
        using var f = AtTheMenu();
        var scene = f.Host.Scenes.ActiveScene;
        var probe = TestMenu.Probe(f.Host, "menu");
        // The refusal is reported by the return value at once, and no loading is started.
        Assert.False(LoadingScreenManager.LoadScene(42, null));
        Assert.False(LoadingScreenManager.IsLoading);
        // Gives a wrongly queued scene load time to show itself before the old scene is compared.
        f.Host.StepFrames(10);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("Error", StringComparison.Ordinal) && l.Contains("42", StringComparison.Ordinal));
        Assert.Same(scene, f.Host.Scenes.ActiveScene);
        Assert.True(probe != null);
        Assert.Null(f.Screen);
    }

    [Fact]
    public void A_request_for_a_missing_scene_during_a_battle_leaves_the_battle_as_it_was()
    {
        using var f = new BattleFixture();
        var gm = f.Gm;
        var scene = f.Host.Scenes.ActiveScene;
        // The condition is true from the start, so it cannot be what keeps the battle in place.
        LoadingScreenManager.LoadScene(42, static () => true);
        f.Host.StepFrames(10);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("Error", StringComparison.Ordinal) && l.Contains("42", StringComparison.Ordinal));
        Assert.Same(scene, f.Host.Scenes.ActiveScene);
        Assert.Same(gm, PVPGameManager.Instance);
        Assert.Equal(SceneTypeEnum.PVP, Constants.CurrentSceneType);
    }

    [Fact]
    public void The_hand_over_reaches_exactly_one_target_once_and_the_loading_scene_goes()
    {
        using var f = AtTheMenu();
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, null);
        Assert.True(f.RunUntilLoaded());
        var menu = TestMenu.Probe(f.Host, "menu");
        var other = TestMenu.Probe(f.Host, "other");
        // Runs on well after the hand-over to catch a repeated call, and to let the loading scene
        // be unloaded.
        f.Host.RunFor(3f);
        Assert.Equal(1, menu.Calls);
        Assert.Equal(0, other.Calls);
        Assert.DoesNotContain(f.Host.Scenes.LoadedScenes, s => s.BuildIndex == Constants.LoadingScene);
        Assert.Null(f.Screen);
    }

    [Fact]
    public void A_second_request_before_the_loading_scene_is_up_only_changes_where_it_goes()
    {
        using var f = AtTheMenu();
        Constants.CurrentSceneType = SceneTypeEnum.PVPUpgrade;
        // No frame is stepped between the two requests, so the loading scene is still only pending
        // when the second one arrives.
        LoadingScreenManager.LoadScene(Constants.PVPScene, null);
        Constants.CurrentSceneType = SceneTypeEnum.None;
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, null);
        f.Host.StepFrames(1);
        // Two requests must share one loading scene; a second one would run its own bar and
        // hand-over.
        Assert.Single(f.Host.Scenes.LoadedScenes, s => s.BuildIndex == Constants.LoadingScene);
        Assert.True(f.RunUntilLoaded());
        Assert.Equal(Constants.MainMenuScene, f.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Null(PVPGameManager.Instance);
    }

    [Fact]
    public void Objects_the_new_scene_makes_while_the_bar_fills_stay_with_it()
    {
        using var f = AtTheMenu();
        Constants.CurrentSceneType = SceneTypeEnum.PVPUpgrade;
        LoadingScreenManager.LoadScene(Constants.PVPScene, null);
        // Stops in the middle: the target has loaded but the screen is still up, which is the
        // moment this test needs.
        Assert.True(f.Host.RunUntil(() => f.Screen?.TargetLoad is { IsDone: true }, 60));
        Assert.Equal(Constants.PVPScene, f.Host.Scenes.ActiveScene.BuildIndex);
        // A new object goes into the active scene. If that were still the loading scene, the
        // object would be lost when it is unloaded.
        var made = new Lanekeep.Engine.Core.GameObject("MadeWhileLoading");
        Assert.True(f.RunUntilLoaded());
        // Leaves time for the loading scene to be unloaded before the object is examined.
        f.Host.StepFrames(2);
        Assert.True(made != null);
        Assert.Equal(Constants.PVPScene, made.Scene!.BuildIndex);
    }

    /// <summary>
    /// The first and last rows show that neither value is enough alone: the PVP type on the way to
    /// the menu, and the PVP scene without a type, both give the default look.
    /// </summary>
    public static TheoryData<int, SceneTypeEnum, string> Looks => new()
    {
        { Constants.MainMenuScene, SceneTypeEnum.PVP, "Default" },
        { Constants.PVPScene, SceneTypeEnum.PVP, "PVP" },
        { Constants.PVPScene, SceneTypeEnum.PVPUpgrade, "PVPUpgrade" },
        { Constants.WaveScene, SceneTypeEnum.Wave, "WaveGame" },
        { Constants.PVPScene, SceneTypeEnum.None, "Default" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_look_follows_the_target_and_the_scene_type(int next, SceneTypeEnum type, string look)
    {
        using var f = AtTheMenu();
        // The condition never holds, so the screen stays up while the test changes the static
        // values under it.
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, () => false);
        f.Host.StepFrames(2);
        var screen = f.Screen!;
        LoadingScreenManager.NextScene = next;
        Constants.CurrentSceneType = type;
        // Asks for the choice directly; changing NextScene here serves only this question and no
        // battle or wave is loaded.
        var chosen = screen.GetGraphic()!;
        Assert.Equal(look + "Logo", chosen.Logo!.Name);
    }

    [Fact]
    public void A_missing_look_falls_back_to_the_default_one()
    {
        using var f = AtTheMenu();
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, () => false);
        f.Host.StepFrames(2);
        var screen = f.Screen!;
        // Target and type below both call for this look, so only its absence can lead to the
        // default.
        screen.WaveGameScreen = null;
        LoadingScreenManager.NextScene = Constants.WaveScene;
        Constants.CurrentSceneType = SceneTypeEnum.Wave;
        Assert.Same(screen.DefaultScreen, screen.GetGraphic());
    }

    [Fact]
    public void The_looks_are_painted_a_logo_a_background_each_and_a_rounded_bar()
    {
        // The fixture adds an empty ArtBook only when none is provided, so the real art has to be
        // handed in here.
        using var f = new LoadingFixture(services: h => h.Services.Provide(GameArt.Shared), profile: LoadingFixture.Returning);
        f.Host.StepFrames(2);
        var screen = f.Screen!;
        var looks = new[] { screen.DefaultScreen!, screen.PVPScreen!, screen.PVPUpgrade!, screen.WaveGameScreen! };
        // Four distinct images mean that no two looks share a background.
        Assert.Equal(4, looks.Select(l => l.BGImage).Distinct().Count());
        foreach (var l in looks)
        {
            Assert.NotNull(l.BGImage);
            Assert.NotNull(l.Logo!.Transform.Find("Emblem")!.GetComponent<Lanekeep.Engine.UI.Image>()!.Sprite);
            // Sliced drawing keeps the corners of the bar's sprite from being stretched with its
            // width.
            Assert.Equal(Lanekeep.Engine.UI.ImageType.Sliced, l.FillImage!.Type);
            Assert.NotNull(l.FillImage.Sprite);
        }
        // Besides having its own background, the current look must be the one really on display.
        Assert.Same(screen.Look!.BGImage, screen.LoadingGraphic!.Sprite);
        Assert.True(f.RunUntilLoaded());
    }

    [Fact]
    public void Leaving_a_battle_for_another_goes_through_the_loading_screen_and_stops_the_music_first()
    {
        using var f = new BattleFixture();
        var music = Lanekeep.Game.Toolkit.AudioManager.Instance![Constants.MusicKey]!;
        // Started by hand, so that the later check for silence cannot pass merely because nothing
        // was playing.
        music.Play();
        PVPGameManager.StartComputerBattle(f.Host, ranked: false);
        // Stops as soon as the loading screen is up, to show that the music ended before the next
        // battle was reached.
        f.Host.StepFrames(2);
        Assert.NotNull(LoadingScreenManager.Instance);
        Assert.False(music.IsPlaying);
        Assert.True(f.Host.RunUntil(() => !LoadingScreenManager.IsLoading, 600));
    }
}
