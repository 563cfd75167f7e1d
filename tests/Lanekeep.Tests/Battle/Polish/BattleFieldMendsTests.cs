using System.Numerics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Tests.Content;

namespace Lanekeep.Tests.Battle.Polish;

/// <summary>What the lane battle shows: numbers that do not hide each other, ruins that stay out of the banner.</summary>
public class BattleFieldMendsTests : IClassFixture<ArtFixture>
{
    private readonly ArtFixture art;

    public BattleFieldMendsTests(ArtFixture art) => this.art = art;

    public static TheoryData<float[], float[]> Stacks => new()
    {
        // x, y, time of each number → the lift each one gets, in steps.
        { new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, new[] { 0f, 1f, 2f } },
        { new[] { 0f, 0f, 0f, 0.2f, 0.1f, 0.1f }, new[] { 0f, 1f } },
        // Far apart, or after the first has faded: no lift.
        { new[] { 0f, 0f, 0f, 2f, 0f, 0f }, new[] { 0f, 0f } },
        { new[] { 0f, 0f, 0f, 0f, 0f, 0.7f }, new[] { 0f, 0f } },
        // A stack at its height starts again at the bottom.
        { new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, new[] { 0f, 1f, 2f, 3f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Numbers_on_one_spot_within_a_short_time_stack_above_each_other(float[] spawns, float[] lifts)
    {
        var spacing = new PopupSpacing();
        for (int i = 0; i < lifts.Length; i++)
        {
            var at = new Vector2(spawns[i * 3], spawns[i * 3 + 1]);
            var placed = spacing.Place(at, spawns[i * 3 + 2]);
            Assert.Equal(at.X, placed.X);
            Assert.Equal(at.Y + lifts[i] * PopupSpacing.Step, placed.Y, 4);
        }
    }

    [Fact]
    public void Two_hits_on_one_unit_in_one_frame_show_two_readable_numbers()
    {
        using var f = new BattleFixture();
        f.Gm.SpawnDamagePrefab(new Vector2(1f, 2f), 10f);
        f.Gm.SpawnDamagePrefab(new Vector2(1.05f, 2f), 12f);
        var shown = new List<FloatingText>();
        f.Gm.DamagePrefabManager!.GameObject.GetComponentsInChildren(shown, includeInactive: false);
        Assert.Equal(2, shown.Count);
        Assert.True(MathF.Abs(shown[0].Transform.Position.Y - shown[1].Transform.Position.Y) >= PopupSpacing.Step * 0.9f);
    }

    [Fact]
    public void The_fallen_enemy_castle_s_ruins_stay_below_the_top_banner()
    {
        using var f = new BattleFixture(art: art.Book);
        var ruin = f.Gm.EnemyCastleDestruction!.GetComponent<SpriteRenderer>()!;
        var sprite = ruin.Sprite!;

        // The highest row with a visible pixel, as drawn (a flip turns the picture over).
        int topRow = -1;
        for (int y = 0; y < sprite.Height && topRow < 0; y++)
        {
            int row = ruin.FlipY ? sprite.Height - 1 - y : y;
            for (int x = 0; x < sprite.Width; x++)
                if (sprite.Texture.Pixels[(sprite.Y + row) * sprite.Texture.Width + sprite.X + x] >> 24 > 40) { topRow = y; break; }
        }
        Assert.True(topRow >= 0);
        float ruinTop = ruin.Transform.Position.Y + (sprite.Height * (1f - sprite.Pivot.Y) - topRow) / sprite.PixelsPerUnit;

        var banner = f.Gm.BattleUI[0].Transform.Find("EnemyBanner")!.GameObject.GetComponent<RectTransform>()!;
        // The HUD's 1920 reference units span the camera's 19.2 world units, centred on the field.
        float bannerBottom = (banner.DrawRect.Y - 960f) / 100f;
        Assert.True(ruinTop <= bannerBottom, $"ruins reach {ruinTop:0.00}, the banner starts at {bannerBottom:0.00}");
    }
}
