/*
 * Exercises the battle controller through BattleFixture, which builds a separate headless battle
 * for each test and is disposed of at its end. A test drives the controller with key presses, HUD
 * buttons or direct calls, then reads the outcome from the profile data, the scene objects or the
 * static clock and registries. Effects that need time, such as a popup expiring or a scene change,
 * show up after the test has run the host forward. Gold, experience and volumes live in the
 * fixture's profile data, so a test sets its starting amounts there before it acts.
 */
using System.Numerics;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle;

public class ControllerTests
{
    /// <summary>
    /// Ties go to the lower index: −1.5 gives lane 0, while −1.49 is already nearer to lane 1.
    /// Positions far outside the field are not rejected but fall to the outer lane, so −20 gives 0
    /// and 20 gives 2.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 0)]   // exactly between lanes 0 and 1: the lower lane
    [InlineData(1.5f, 1)]    // exactly between lanes 1 and 2
    [InlineData(-1.49f, 1)]
    [InlineData(-20f, 0)]
    [InlineData(20f, 2)]
    [InlineData(3f, 2)]
    public void A_position_belongs_to_the_lane_start_nearest_in_x(float x, int lane)
    {
        using var f = new BattleFixture();
        Assert.Equal(lane, f.Gm.GetLane(new Vector3(x, 4f, 0f)));
        // The two lookups use different heights, 4 and −2, so a result that depended on y would
        // show up here. The overload taking a position must return the same start point as the one
        // taking a lane index.
        Assert.Equal(f.Gm.GetLanePosition(lane), f.Gm.GetLanePosition(new Vector3(x, -2f, 0f)));
    }

    [Fact]
    public void Hero_slots_run_lane_by_lane_on_both_sides_of_a_field_symmetric_about_zero()
    {
        using var f = new BattleFixture();
        var gm = f.Gm;
        // Each lane owns three consecutive slot indices, so lane 2 starts at 2 × 3 = 6.
        Assert.Equal(new[] { 0, 1, 2 }, gm.GetSpawnOfLane(0));
        Assert.Equal(new[] { 3, 4, 5 }, gm.GetSpawnOfLane(1));
        Assert.Equal(new[] { 6, 7, 8 }, gm.GetSpawnOfLane(2));
        Assert.Equal(2, gm.TowerPositions.ChildCount);
        Assert.Equal(10, gm.ArcherPositions.ChildCount);
        for (int i = 0; i < gm.HeroPositions.ChildCount; i++)
        {
            var own = gm.HeroPositions.GetChild(i).Position;
            var theirs = gm.EnemyHeroSpawn.GetChild(i).Position;
            // Own and enemy slots with the same index share x and mirror y, so one slot index
            // means the same lane on both sides.
            Assert.Equal(new Vector3(own.X, -own.Y, own.Z), theirs);
            Assert.True(own.Y < 0f);
            Assert.NotNull(gm.HeroPositions.GetChild(i).Find(Constants.ScaleIndicatorTag));
        }
        for (int i = 0; i < 3; i++)
            Assert.Equal(-gm.AllyStartPoint.GetChild(i).Position.Y, gm.EnemyStartPoint.GetChild(i).Position.Y);
    }

    [Fact]
    public void The_controller_registers_itself_and_stays_registered()
    {
        using var f = new BattleFixture();
        var first = f.Gm;
        Assert.Same(first, Constants.GameManager);
        Assert.Equal(SceneTypeEnum.PVP, Constants.CurrentSceneType);
        EngineObjectDestroy(first.GameObject);
        // The frames give the destruction time to take effect. Assert.Same compares references, so
        // the registered controller must be the very same object even after it has been destroyed.
        f.Host.StepFrames(2);
        Assert.Same(first, Constants.GameManager);
    }

    [Fact]
    public void The_registries_on_the_controller_are_set_up_with_the_field_lines()
    {
        using var f = new BattleFixture();
        var units = f.Gm.UnitM!;
        Assert.Same(units, Lanekeep.Game.Units.UnitManager.Instance);
        Assert.Equal(f.Gm.EnemyBasePoint.Position.Y, units.EnemyStart);
        Assert.Equal(f.Gm.AllyBasePoint.Position.Y, units.CastleFinal);
        // The two lines must be exact opposites around zero, with the enemy's on the positive
        // side.
        Assert.True(units.EnemyStart > 0f && units.CastleFinal == -units.EnemyStart);
        Assert.Equal(f.Gm.MaxXPoint, units.MaxXPoint);
        Assert.True(units.MaxXPoint > 3f, "the outer lanes must lie inside the field the registry clamps to");
        Assert.Same(f.Gm.GetComponent<Lanekeep.Game.Units.Projectiles.ProjectileManager>(), Lanekeep.Game.Units.Projectiles.ProjectileManager.Instance);
    }

    private static void EngineObjectDestroy(Lanekeep.Engine.Core.GameObject go) => Lanekeep.Engine.Core.EngineObject.Destroy(go);

    [Fact]
    public void Escape_in_practice_asks_first_and_freezes_game_time_then_closes_again()
    {
        using var f = new BattleFixture();
        f.SkipVersusScreen();
        f.Press(Key.Escape);
        Assert.True(f.Gm.IsQuitConfirmVisible);
        Assert.Equal(0f, Time.TimeScale);
        // Both clocks are read after the freeze. The host then runs for two seconds, and exact
        // equality shows that neither moved at all.
        float clock = f.Gm.CurrentTime, game = Time.GameTime;
        f.Host.RunFor(2f);
        Assert.Equal(clock, f.Gm.CurrentTime);
        Assert.Equal(game, Time.GameTime);

        f.Press(Key.Escape);
        Assert.False(f.Gm.IsQuitConfirmVisible);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Leaving_from_the_confirmation_goes_to_the_main_menu_and_restores_the_time_scale()
    {
        using var f = new BattleFixture();
        var first = f.Gm;
        // The first call only opens the confirmation and the second one leaves, so the same method
        // serves as both request and answer.
        first.ReturnToMainMenu();
        Assert.True(first.IsQuitConfirmVisible);
        first.ReturnToMainMenu();
        // Checked before the host runs again: the scale must be back at 1 as part of the call
        // itself, not once the menu has loaded.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.Host.RunUntil(() => Lanekeep.Game.Menus.MainMenuManager.Instance is not null, 600));
        // The variable still holds a reference, so this comparison is true only through the
        // engine's own equality, which treats a destroyed object as null.
        Assert.True(first == null);
        // Home is the main menu, not another practice battle.
        Assert.True(PVPGameManager.Instance is null || PVPGameManager.Instance == null);
    }

    [Theory]
    [InlineData(MatchKind.Practice, 0)]   // tutorial not done
    [InlineData(MatchKind.Ranked, 3)]     // ranked is not offline
    public void Escape_does_nothing_where_leaving_is_not_offered(MatchKind kind, int tutorialLevel)
    {
        using var f = new BattleFixture(kind, tutorialLevel: tutorialLevel);
        f.Press(Key.Escape);
        Assert.False(f.Gm.IsQuitConfirmVisible);
        Assert.Equal(1f, Time.TimeScale);
        // The button must be hidden as well, or leaving would still be on offer by pointer where
        // the key refuses it.
        Assert.False(f.Gm.BackButton!.ActiveSelf);
    }

    /// <summary>
    /// An empty purse gets 10, since doubling zero would give nothing; otherwise the amount
    /// doubles, as 25 becomes 50. Without developer mode the press leaves the amount as it was.
    /// </summary>
    [Theory]
    [InlineData(true, Key.G, 0, 10)]
    [InlineData(true, Key.G, 25, 50)]
    [InlineData(false, Key.G, 0, 0)]
    [InlineData(true, Key.E, 0, 10)]
    [InlineData(true, Key.E, 7, 14)]
    [InlineData(false, Key.E, 7, 7)]
    public void Developer_keys_double_gold_and_emeralds_or_give_ten_only_with_dev(bool dev, Key key, int held, int expected)
    {
        using var f = new BattleFixture(dev: dev);
        if (key == Key.G) f.Data.GoldCollected = held; else f.Data.EmeraldsCollected = held;
        f.Press(key);
        Assert.Equal(expected, key == Key.G ? f.Data.GoldCollected : f.Data.EmeraldsCollected);
        // The wave total counts the gain, not the balance: going from 25 to 50 records 25.
        if (key == Key.G && dev) Assert.Equal(expected - held, f.Gm.GoldInWave);
    }

    [Fact]
    public void Developer_key_X_gives_a_quarter_of_the_next_level()
    {
        using var f = new BattleFixture(dev: true);
        f.Data.CurrentXP = 0f;
        // The need is read before the press, and its quarter is a whole-number division: a need of
        // 10 would give 2, not 2.5. The bar is compared with that rounded quarter divided by the
        // full need.
        int need = f.Data.XPForNextLevel;
        f.Press(Key.X);
        Assert.Equal(need / 4, f.Data.CurrentXP, 0.001f);
        Assert.Equal((float)(need / 4) / need, f.Gm.XPFillBar!.FillPercent, 0.001f);
    }

    [Fact]
    public void Settings_toggles_write_the_profile_and_the_mixer()
    {
        using var f = new BattleFixture();
        var mixer = f.Host.Module<Lanekeep.Engine.Audio.AudioModule>().Mixer;
        f.Gm.ToggleMusic(false);
        Assert.Equal(0f, f.Data.MusicVolume);
        Assert.True(mixer.GetFloat("MusicVolume", out float db));
        // A volume of 0 is written to the mixer as −80 dB and a volume of 1 as 0 dB.
        Assert.Equal(-80f, db, 0.01f);
        // Effects go off before music comes back on, so the last assertion shows that the music
        // toggle leaves the effects volume alone.
        f.Gm.ToggleSFX(false);
        f.Gm.ToggleMusic(true);
        Assert.Equal(1f, f.Data.MusicVolume);
        Assert.True(mixer.GetFloat("MusicVolume", out db));
        Assert.Equal(0f, db, 0.01f);
        Assert.Equal(0f, f.Data.SFXVolume);
    }

    [Fact]
    public void The_settings_panel_toggles_are_bound_to_the_handlers()
    {
        using var f = new BattleFixture();
        var hud = f.Host.Scenes.FindRoot("HUD")!.Transform;
        var panel = hud.Find("SettingsPanel")!;
        Assert.False(panel.GameObject.ActiveSelf);
        hud.Find("BattleUI/SettingsButton")!.GameObject.GetComponent<Lanekeep.Engine.UI.Button>()!.Press();
        Assert.True(panel.GameObject.ActiveSelf);
        var music = panel.Find("Panel/MusicToggle")!.GameObject.GetComponent<Lanekeep.Engine.UI.Toggle>()!;
        Assert.True(music.IsOn);
        // Setting the property must run the bound handler, which is what brings the profile's
        // volume down to 0.
        music.IsOn = false;
        Assert.Equal(0f, f.Data.MusicVolume);
        panel.Find("Panel/CloseButton")!.GameObject.GetComponent<Lanekeep.Engine.UI.Button>()!.Press();
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Damage_and_gold_popups_reuse_pooled_objects()
    {
        using var f = new BattleFixture();
        var pool = f.Gm.DamagePrefabManager!;
        int warmed = pool.ChildCount;
        Assert.True(warmed > 1, "the numbers' pool is built at set-up");
        f.Gm.SpawnDamagePrefab(new Vector2(1f, 2f), 12.5f);
        // An unchanged child count proves that the popup took a warmed object instead of adding
        // one.
        Assert.Equal(warmed, pool.ChildCount);
        Assert.True(pool.GetChild(0).GameObject.ActiveSelf);
        var label = pool.GetChild(0).GameObject.GetComponentInChildren<Lanekeep.Engine.UI.Label>()!;
        // The text shows whole numbers, and the half in 12.5 is not rounded up.
        Assert.Equal("-12", label.Text);
        Assert.Equal(new Vector3(1f, 2f, 0f), pool.GetChild(0).Position);
        // After a second the popup is inactive again, so the next one can take the same first
        // child.
        f.Host.RunFor(1f);
        Assert.False(pool.GetChild(0).GameObject.ActiveSelf);
        f.Gm.SpawnDamagePrefab(Vector2.Zero, 3f);
        Assert.Equal(warmed, pool.ChildCount);
        Assert.True(pool.GetChild(0).GameObject.ActiveSelf);
        f.Gm.SpawnGoldPrefab(Vector2.Zero, 40f);
        Assert.Equal("+40", f.Gm.GoldGainedPrefabManager!.GetChild(0).GameObject.GetComponentInChildren<Lanekeep.Engine.UI.Label>()!.Text);
    }

    /// <summary>
    /// A cost equal to the mana held is accepted and leaves 0. At 30.5 against 30 the whole cost is
    /// refused, nothing is deducted and the notice appears.
    /// </summary>
    [Theory]
    [InlineData(30f, true, 0f)]
    [InlineData(30.5f, false, 30f)]
    public void Castle_mana_is_spent_only_when_held(float cost, bool spent, float left)
    {
        using var f = new BattleFixture();
        f.Gm.AllyCastleMP = 30f;
        Assert.Equal(spent, f.Gm.ModifyCastleMP(cost));
        Assert.Equal(left, f.Gm.AllyCastleMP);
        Assert.Equal(!spent, f.Gm.NotEnoughResourcesText!.ActiveSelf);
    }
}
