/*
 * Checks how a tower on the field casts its special: by itself and for free when its cooldown
 * ends, or for mana when its space is tapped. WithWatchtower runs as fixture setup and puts the
 * first tower of the data into the current preset, so the tests find it at position 0. Most timing
 * rests on TimeCast, the moment of the last cast or of the placement; setting it to
 * PlacedHero.NeverCast makes a tower ready at once.
 */
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Battle.Field;

public class TowerTests
{
    private static void WithWatchtower(DataManager data, float? cooldown = null)
    {
        // Replaces only the first tower definition, with its attacks copied and given the wanted
        // cooldown; the other entries go into the new array as they are.
        if (cooldown is { } c)
            data.V2TowerDatas = data.V2TowerDatas.Select((t, i) => i == 0 ? t.WithAttacks(a => new SpecialAttackDefinition(a) { Cooldown = c }) : t).ToArray();
        // Fetched after the replacement, so that progress and level are set on the entry that is
        // in the array now.
        var tower = data.V2TowerDatas[0];
        // The tower's progress holds its position for each preset: 0 puts it on the first tower
        // space, and -1 means that it is not placed.
        tower.Progress()[data.CurrentPreset] = 0;
        tower.HeroLevel = 0;
    }

    [Fact]
    public void A_tower_casts_for_free_one_full_cooldown_after_placement_and_then_after_each_cooldown()
    {
        using var f = new FieldFixture(setup: d => WithWatchtower(d));
        var tower = f.Gm.GetTower(0)!;
        Assert.NotNull(tower.SpawnedCharacter);
        Assert.Contains(tower, f.Gm.SpawnedTowers);
        float placed = tower.TimeCast;
        float cd = tower.CurrentCooldown;
        float mana = f.Gm.AllyCastleMP;
        // Castles that cannot fall: the match outlasts two cooldowns whatever the pacing.
        f.Gm.AllyCastleHP = f.Gm.EnemyCastleHP = 1e9f;
        Assert.True(placed >= 0f, "placement starts the cooldown");

        // Stops a tenth of a second before the cooldown ends, to show that the tower does not cast
        // early.
        f.Host.RunUntil(() => Time.GameTime >= placed + cd - 0.1f);
        Assert.Equal(placed, tower.TimeCast);

        f.Host.RunUntil(() => tower.TimeCast != placed, 120);
        // Within a frame: the cast comes at the first frame at or past the cooldown's end.
        Assert.Equal(placed + cd, tower.TimeCast, 1f / 60f + 1e-4f);
        float second = tower.TimeCast;
        // The frame limit is one cooldown plus a second at 60 frames per second, so a missing cast
        // ends the wait instead of hanging the test.
        f.Host.RunUntil(() => tower.TimeCast != second, (int)((cd + 1f) * 60f));
        Assert.Equal(second + cd, tower.TimeCast, 1f / 60f + 1e-4f);
        Assert.Equal(mana, f.Gm.AllyCastleMP);
    }

    [Fact]
    public void A_tower_without_a_cooldown_is_always_ready_and_casts_every_frame()
    {
        using var f = new FieldFixture(setup: d => WithWatchtower(d, cooldown: 0f));
        var tower = f.Gm.GetTower(0)!;
        // With a zero cooldown the tower is due again on the very next frame, so TimeCast must
        // equal the current game time after each of the three steps.
        for (int i = 0; i < 3; i++)
        {
            f.Host.StepFrames(1);
            Assert.Equal(Time.GameTime, tower.TimeCast);
        }
    }

    [Fact]
    public void Tapping_a_cooling_tower_says_Ability_on_cooldown_and_spends_nothing()
    {
        using var f = new FieldFixture(setup: d => WithWatchtower(d));
        var tower = f.Gm.GetTower(0)!;
        // Placement has already started the cooldown, so a tap this early meets a cooling tower
        // without further preparation.
        float cast = tower.TimeCast;
        float mana = f.Gm.AllyCastleMP;
        f.Input.Tap(f.ScreenOf(f.Gm.TowerPositions.GetChild(0).Position));
        f.Host.StepFrames(3);
        Assert.Equal(f.Data.AbilityOnCooldownText, f.Notice);
        Assert.Equal(cast, tower.TimeCast);
        Assert.Equal(mana, f.Gm.AllyCastleMP);
    }

    [Fact]
    public void A_paid_tower_cast_with_too_little_mana_says_Need_More_Mana_and_spends_nothing()
    {
        using var f = new FieldFixture(setup: d => WithWatchtower(d));
        var tower = f.Gm.GetTower(0)!;
        // No frame is stepped between this line and the tap, because a ready tower would cast by
        // itself for free and be cooling again.
        tower.TimeCast = PlacedHero.NeverCast;
        f.Gm.AllyCastleMP = tower.CurrentManaCost - 1f;

        f.Gm.OnTowerSpaceTapped(f.Gm.TowerPositions.GetChild(0));

        Assert.Equal("Need More Mana!", f.Notice);
        Assert.Equal(tower.CurrentManaCost - 1f, f.Gm.AllyCastleMP);
        Assert.Equal(PlacedHero.NeverCast, tower.TimeCast);

        // Mana equal to the cost is enough: the cast goes through and leaves exactly zero.
        f.Gm.AllyCastleMP = tower.CurrentManaCost;
        f.Gm.OnTowerSpaceTapped(f.Gm.TowerPositions.GetChild(0));
        Assert.Equal(0f, f.Gm.AllyCastleMP);
        Assert.Equal(Time.GameTime, tower.TimeCast);
    }

    [Fact]
    public void Online_a_paid_tower_cast_is_paid_here_and_sent_to_both_clients_once()
    {
        var room = new RecordingRoom();
        using var f = new FieldFixture(setup: d => WithWatchtower(d), room: room);
        var tower = f.Gm.GetTower(0)!;
        tower.TimeCast = PlacedHero.NeverCast;
        f.Gm.AllyCastleMP = tower.CurrentManaCost;
        int id = f.Gm.PhotonID;
        room.Calls.Clear();

        f.Gm.OnTowerSpaceTapped(f.Gm.TowerPositions.GetChild(0));
        // The second tap comes before any answer from the room, yet it is refused for the
        // cooldown. The tower must therefore start cooling when the cast is paid for, not when the
        // relayed call arrives.
        f.Gm.OnTowerSpaceTapped(f.Gm.TowerPositions.GetChild(0));

        Assert.Equal(0f, f.Gm.AllyCastleMP);
        var call = Assert.Single(room.Calls, c => c.Method == PVPGameManager.NetworkTowerSpecialSpawnCall);
        Assert.Equal(Lanekeep.Engine.Services.Rooms.RemoteTarget.AllViaServer, call.Target);
        Assert.Equal(new object?[] { 0, id, true }, call.Args);
        Assert.Equal(f.Data.AbilityOnCooldownText, f.Notice);
        // One accepted cast uses up one number; the refused tap takes none.
        Assert.Equal(id + 1, f.Gm.PhotonID);
    }

    [Fact]
    public void Removing_a_tower_takes_it_off_the_field_and_out_of_the_preset_and_shows_the_frame()
    {
        using var f = new FieldFixture(setup: d => WithWatchtower(d));
        var tower = f.Gm.GetTower(0)!;
        // Kept from before the removal, since the tower can no longer be fetched from its position
        // afterwards.
        var character = tower.SpawnedCharacter!;
        var frame = f.Gm.TowerPositions.GetChild(0).Find("Frame")!.GameObject;
        Assert.False(frame.ActiveSelf);

        f.Gm.RemoveTower(0);
        f.Host.StepFrames(1);

        Assert.Null(f.Gm.GetTower(0));
        Assert.DoesNotContain(tower, f.Gm.SpawnedTowers);
        Assert.False(character.GameObject.ActiveSelf);
        Assert.False(Lanekeep.Game.Units.UnitManager.Instance!.AllyCharacterList.Contains(character));
        Assert.Equal(-1, tower.Progress[f.Data.CurrentPreset]);
        Assert.True(frame.ActiveSelf);
        Assert.True(f.Gm.TowerPositions.GetChild(1).Find("Frame")!.GameObject.ActiveSelf); // never held one
    }
}
