/*
 * Performs drags between hero slots with simulated pointer input and checks what a drop does to
 * the field. A drop can merge two heroes of one kind, move a hero to an empty slot, or send it
 * back home. Build prepares heroes of a wanted level by the same drags that are under test, so a
 * broken merge shows up there first. Results are read from GameSpawnHeroes, which holds the placed
 * heroes by slot, and from the slot's MergeTester, which holds kind and level.
 */
using Lanekeep.Game.Units;
using System.Numerics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle.Field;

public class MergeDragTests
{
    // Slots 0–2 stand in lane 0, 3–5 in lane 1, 6–8 in lane 2.
    [Theory]
    [InlineData(1, 1, true)]   // equal levels: the special is cast
    [InlineData(2, 1, false)]  // unequal: a creep wave instead
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    public void A_same_kind_merge_adds_the_levels_and_casts_only_when_they_were_equal(int draggedLevel, int targetLevel, bool casts)
    {
        using var f = new FieldFixture();
        // The spare slot has to be empty and different from the target slot; it is free again once
        // Build returns, because the merge takes its hero away.
        int dragged = Build(f, FieldFixture.Ironbell, 0, draggedLevel, spare: 8);
        int target = Build(f, FieldFixture.Ironbell, 4, targetLevel, spare: 7);
        // Both objects are fetched before the drag, since the dragged slot's entry is gone
        // afterwards and the target's entry must prove to be the same object.
        var survivor = f.Gm.GameSpawnHeroes[target];
        var gone = f.Gm.GameSpawnHeroes[dragged].SpawnedCharacter!;
        float castBefore = survivor.TimeCast;
        int creepsBefore = survivor.ChildSpawns.Count;
        // A level-2 target has already cast once inside Build. These frames put time between that
        // cast and the one under test, so the comparison with castBefore can tell them apart.
        f.Host.StepFrames(2);

        f.DragSlot(dragged, target);

        Assert.False(f.Gm.GameSpawnHeroes.ContainsKey(dragged));
        Assert.Same(survivor, f.Gm.GameSpawnHeroes[target]);
        // TempLevel counts from zero and the slot's Level from one: dragging level 2 onto level 1
        // gives Level 3 and TempLevel 2.
        Assert.Equal(draggedLevel + targetLevel - 1, survivor.SpawnedCharacter!.TempLevel);
        Assert.Equal(draggedLevel + targetLevel, f.Tester(target).Level);
        Assert.Equal(0, f.Tester(dragged).Level);
        Assert.Equal("", f.Tester(dragged).ObjType);
        Assert.False(gone.GameObject.ActiveSelf, "the dragged hero's character leaves the field");
        Assert.Equal(casts, survivor.TimeCast > castBefore);
        // The wave size is looked up by promotion level, which counts from one while the array
        // counts from zero. An unequal merge must add exactly this number of child spawns, an
        // equal one none.
        int wave = survivor.PassiveUnitsToSpawn[survivor.PromotionLevel - 1];
        Assert.Equal(casts ? creepsBefore : creepsBefore + wave, survivor.ChildSpawns.Count);
    }

    [Fact]
    public void A_drop_on_an_empty_slot_moves_the_hero_to_that_slot_and_lane_with_its_level()
    {
        using var f = new FieldFixture();
        // Level 2 matters here: reaching it takes an equal merge, which casts the special and sets
        // TimeCast. Finding NeverCast after the move therefore shows a reset and not an untouched
        // value.
        int from = Build(f, FieldFixture.Ironbell, 1, 2, spare: 8);
        var hero = f.Gm.GameSpawnHeroes[from];
        var specials = Lanekeep.Game.Units.Projectiles.ProjectileManager.Instance!.SpecialAttacks;
        int liveBefore = specials.Count;

        f.DragSlot(from, 7);

        Assert.False(f.Gm.GameSpawnHeroes.ContainsKey(from));
        Assert.Same(hero, f.Gm.GameSpawnHeroes[7]);
        Assert.Equal(2, hero.SpawnedCharacter!.Lane);
        Assert.Equal(f.Slot(7).Position.X, hero.SpawnedCharacter.Transform.Position.X, 3);
        Assert.Equal(1, hero.SpawnedCharacter.TempLevel);
        Assert.Equal(2, f.Tester(7).Level);
        Assert.Equal(FieldFixture.Ironbell, f.Tester(7).ObjType);
        Assert.Equal(0, f.Tester(from).Level);
        // A move casts nothing and starts the special's cooldown afresh.
        Assert.Equal(liveBefore, specials.Count);
        Assert.Equal(PlacedHero.NeverCast, hero.TimeCast);
        // Inactive children are included because the bar of an empty slot is switched off and
        // would not be found otherwise.
        var newBar = f.Slot(7).GameObject.GetComponentInChildren<Lanekeep.Game.Toolkit.FillBar>(includeInactive: true)!;
        var oldBar = f.Slot(from).GameObject.GetComponentInChildren<Lanekeep.Game.Toolkit.FillBar>(includeInactive: true)!;
        Assert.Same(newBar, hero.FillBar);
        Assert.True(newBar.GameObject.ActiveSelf);
        Assert.False(oldBar.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_drop_on_another_kind_or_on_no_slot_puts_the_hero_back()
    {
        using var f = new FieldFixture();
        int wren = Build(f, FieldFixture.Wren, 0, 1, spare: 8);
        int squire = Build(f, FieldFixture.Ironbell, 4, 1, spare: 7);
        var character = f.Gm.GameSpawnHeroes[wren].SpawnedCharacter!;
        // Vector3 is a value type, so this keeps the starting position while the character is
        // dragged about.
        var home = character.Transform.Position;

        f.DragSlot(wren, squire);
        Assert.Equal(home, character.Transform.Position);
        Assert.Equal(2, f.Gm.GameSpawnHeroes.Count);
        Assert.Equal(1, f.Tester(wren).Level);
        Assert.Equal(1, f.Tester(squire).Level);
        Assert.True(f.Host.Log.Contains(MergeTester.MergeFailedLog));

        // The second drop ends at a point with no slot under it. The frames that follow give the
        // character time to get home before its position is compared.
        f.Input.Drag(f.SlotScreen(wren), f.ScreenOf(new Vector3(0f, 2f, 0f)), 6);
        f.Host.StepFrames(10);
        Assert.Equal(home, character.Transform.Position);
        Assert.Same(character, f.Gm.GameSpawnHeroes[wren].SpawnedCharacter);
        Assert.False(f.Gm.MergeMask!.ActiveSelf);
    }

    [Fact]
    public void While_dragging_the_field_dims_the_same_kind_rises_and_badges_show_the_possible_merges()
    {
        using var f = new FieldFixture();
        int dragged = Build(f, FieldFixture.Ironbell, 0, 2, spare: 8);
        int twin = Build(f, FieldFixture.Ironbell, 3, 2, spare: 7);
        int lower = Build(f, FieldFixture.Ironbell, 4, 1, spare: 7);
        int other = Build(f, FieldFixture.Wren, 6, 1, spare: 7);

        f.Input.PointerDown(f.SlotScreen(dragged));
        // Moves in eighths and stops at 4/8, halfway to the twin, so the highlights are checked
        // while the drag is still open and not resting on a target.
        for (int i = 1; i <= 4; i++) f.Input.PointerMove(Vector2.Lerp(f.SlotScreen(dragged), f.SlotScreen(twin), i / 8f));
        f.Host.StepFrames(6);

        Assert.True(f.Gm.MergeMask!.ActiveSelf);
        Assert.True(f.Tester(twin).MergeUI!.ActiveSelf);
        // The badge text matches the level of the hero standing on that slot: 2 for the twin, 1
        // for the lower one, and nothing for an empty slot.
        Assert.Equal("2", Badge(f, twin));
        Assert.True(f.Tester(lower).MergeUI!.ActiveSelf);
        Assert.Equal("1", Badge(f, lower));
        Assert.True(f.Tester(2).MergeUI!.ActiveSelf); // empty: a move is possible
        Assert.Equal("", Badge(f, 2));
        Assert.False(f.Tester(other).MergeUI!.ActiveSelf);
        // The dragged hero's own slot is checked by the alpha of its marker, not by whether the
        // marker object is active.
        Assert.Equal(0f, f.Tester(dragged).MergeUI!.GetComponent<Lanekeep.Engine.Rendering.SpriteRenderer>()!.Color.A);
        Assert.All(f.Gm.GameSpawnHeroes[twin].SpawnedCharacter!.AllSprites, s => Assert.Equal(Constants.OverlayLayer, s.SortingLayerName));
        Assert.All(f.Gm.GameSpawnHeroes[other].SpawnedCharacter!.AllSprites, s => Assert.NotEqual(Constants.OverlayLayer, s.SortingLayerName));

        // Releasing away from the slots ends the drag without a merge, so the twin is still there
        // to show that its sprites return to their normal layer.
        f.Input.PointerUp(f.ScreenOf(new Vector3(4.5f, 3f, 0f)));
        f.Host.StepFrames(3);
        Assert.False(f.Gm.MergeMask.ActiveSelf);
        Assert.False(f.Tester(twin).MergeUI!.ActiveSelf);
        Assert.All(f.Gm.GameSpawnHeroes[twin].SpawnedCharacter!.AllSprites, s => Assert.Equal(Constants.ArcherLayer, s.SortingLayerName));
    }

    [Fact]
    public void A_second_finger_cannot_start_a_merge_while_another_drag_is_running()
    {
        using var f = new FieldFixture();
        int a = Build(f, FieldFixture.Ironbell, 0, 1, spare: 8);
        int b = Build(f, FieldFixture.Ironbell, 4, 1, spare: 8);
        int c = Build(f, FieldFixture.Ironbell, 6, 1, spare: 8);
        var pa = f.SlotScreen(a);
        var pb = f.SlotScreen(b);
        var pc = f.SlotScreen(c);

        // Finger 1 lifts hero a; finger 2 tries to drag hero b onto hero a's own slot and onto c meanwhile.
        f.Input.PointerDown(pa, 1).PointerMove(pa + new Vector2(0, -30), 1).PointerMove(pa + new Vector2(0, -60), 1);
        // Finger 2 makes two complete attempts while finger 1 still holds its hero: first onto the
        // slot finger 1 lifted from, then onto the slot it will drop on.
        f.Input.PointerDown(pb, 2).PointerMove(Vector2.Lerp(pb, pa, 0.5f), 2).PointerMove(pa, 2).PointerUp(pa, 2);
        f.Input.PointerDown(pb, 2).PointerMove(Vector2.Lerp(pb, pc, 0.5f), 2).PointerMove(pc, 2).PointerUp(pc, 2);
        f.Input.PointerMove(Vector2.Lerp(pa, pc, 0.5f), 1).PointerMove(pc, 1).PointerUp(pc, 1);
        f.Host.StepFrames(20);

        // Only finger 1's merge happened: a went onto c; b stayed where it was.
        Assert.False(f.Gm.GameSpawnHeroes.ContainsKey(a));
        Assert.True(f.Gm.GameSpawnHeroes.ContainsKey(b));
        Assert.Equal(1, f.Tester(b).Level);
        // The level tells the two merges apart: a onto c gives 1 + 1 = 2, while an accepted drop
        // of b as well would have made it 3.
        Assert.Equal(2, f.Tester(c).Level);
        Assert.Equal(1, f.Gm.GameSpawnHeroes[c].SpawnedCharacter!.TempLevel);
        Assert.Equal(f.Slot(b).Position.X, f.Gm.GameSpawnHeroes[b].SpawnedCharacter!.Transform.Position.X, 3);
        // ActiveDrag is static and shared by the testers, so it must be empty again once the last
        // finger is up.
        Assert.Null(MergeTester.ActiveDrag);
    }

    [Fact]
    public void Dropping_between_two_overlapping_slots_picks_the_nearer_one()
    {
        using var f = new FieldFixture();
        int dragged = Build(f, FieldFixture.Wren, 0, 1, spare: 8);
        // Slots 3 and 4 stand 1.3 apart with 1.2-wide boxes: a point left of their middle is nearer slot 3.
        var mid = (f.Slot(3).Position + f.Slot(4).Position) / 2f;
        // The middle is 0.65 from either slot, so moving 0.2 to the left leaves about 0.45 to slot
        // 3 and 0.85 to slot 4.
        var drop = mid + new Vector3(-0.2f, 0f, 0f);
        f.Input.Drag(f.SlotScreen(dragged), f.ScreenOf(drop), 6);
        f.Host.StepFrames(10);
        Assert.True(f.Gm.GameSpawnHeroes.ContainsKey(3));
        Assert.False(f.Gm.GameSpawnHeroes.ContainsKey(4));
    }

    [Fact]
    public void A_drag_that_ends_after_the_match_has_ended_changes_nothing()
    {
        using var f = new FieldFixture();
        int a = Build(f, FieldFixture.Wren, 0, 1, spare: 8);
        var pa = f.SlotScreen(a);
        // The pointer stays down on purpose: the drag has to be under way when the match ends.
        f.Input.PointerDown(pa).PointerMove(pa + new Vector2(0, -40)).PointerMove(Vector2.Lerp(pa, f.SlotScreen(7), 0.5f));
        f.Host.StepFrames(4);
        // One point more than the enemy castle has left brings it down and ends the match at once.
        f.Gm.ModifyCastleHP(f.Gm.EnemyCastleHP + 1f, 0f, true);
        Assert.True(f.Gm.IsResultScreenVisible);
        // Slot 7 is empty, so this drop would be a valid move in a running match; only the ended
        // match stops it.
        f.Input.PointerMove(f.SlotScreen(7)).PointerUp(f.SlotScreen(7));
        f.Host.StepFrames(4);
        Assert.True(f.Gm.GameSpawnHeroes.ContainsKey(a));
        Assert.False(f.Gm.GameSpawnHeroes.ContainsKey(7));
    }

    /// <summary>A hero of merge level <paramref name="level"/> on <paramref name="slot"/>, built from level-1 heroes through the spare slot.</summary>
    private static int Build(FieldFixture f, string name, int slot, int level, int spare)
    {
        f.PlaceAt(name, slot);
        // Adds one level per round. For level 3, the first round merges 1 + 1 to 2 and the second
        // 1 + 2 to 3; for level 1 the loop does not run and the placed hero stays as it is.
        for (int l = 1; l < level; l++)
        {
            f.PlaceAt(name, spare);
            f.DragSlot(spare, slot);
            // An equal merge casts the special, whose aiming overlay would take the next drag: end it.
            Lanekeep.Game.Units.Projectiles.ProjectileManager.Instance?.ClearField();
            f.Host.StepFrames(1);
        }
        // Checked here so that a failed preparation is reported as such and not as a puzzling
        // result in the calling test.
        Assert.Equal(level, f.Tester(slot).Level);
        return slot;
    }

    /// <summary>
    /// Reads the label even while the badge is hidden, so a test can ask for the text without the
    /// badge being active.
    /// </summary>
    private static string Badge(FieldFixture f, int slot) =>
        f.Tester(slot).MergeUIText!.GameObject.GetComponentInChildren<Lanekeep.Engine.UI.Label>(includeInactive: true)!.Text;
}
