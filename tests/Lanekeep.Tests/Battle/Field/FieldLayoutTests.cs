/*
 * Checks the built battle scene against what play relies on: the number of slots, towers, archers
 * and cards, the components that receive input, and which castle stands at which end.
 */
using Lanekeep.Engine.Physics;
using Lanekeep.Game.Battle;

namespace Lanekeep.Tests.Battle.Field;

public class FieldLayoutTests
{
    [Fact]
    public void The_own_side_has_three_lanes_of_draggable_slots_two_tower_slots_ten_archer_places_and_four_cards()
    {
        using var f = new FieldFixture();
        var gm = f.Gm;
        Assert.True(gm.HeroPositions.ChildCount >= 6);
        var boxes = new List<Bounds2D>();
        for (int i = 0; i < gm.HeroPositions.ChildCount; i++)
        {
            var slot = gm.HeroPositions.GetChild(i).GameObject;
            Assert.NotNull(slot.GetComponent<MergeTester>());
            var box = slot.GetComponent<BoxCollider2D>()!;
            // About a fingertip: at least a tenth of the field's width each way.
            Assert.True(box.Bounds.Size.X >= 1f && box.Bounds.Size.Y >= 1f);
            boxes.Add(box.Bounds);
        }
        // Compares each pair of slots once. With overlapping boxes, a single touch could land on
        // two slots and a drag would have no clear source or target.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].Intersects(boxes[j]), $"slots {i} and {j} overlap");
        for (int lane = 0; lane < 3; lane++) Assert.Equal(3, gm.GetSpawnOfLane(lane).Count);

        Assert.Equal(2, gm.TowerPositions.ChildCount);
        // Tower slots carry a tap component, where hero slots carry the one used for dragging and
        // merging.
        for (int i = 0; i < 2; i++) Assert.NotNull(gm.TowerPositions.GetChild(i).GameObject.GetComponent<SlotTap>());
        Assert.Equal(10, gm.ArcherPositions.ChildCount);
        Assert.Equal(4, gm.HeroCards.Count);
        Assert.True(gm.AllySmokeDamage!.ChildCount == 4 && gm.EnemySmokeDamage!.ChildCount == 4);
        // The own castle stands at the bottom, the opponent's at the top.
        Assert.True(gm.AllyBasePoint.Position.Y < 0f && gm.EnemyBasePoint.Position.Y > 0f);
    }
}
