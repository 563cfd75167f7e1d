/*
 * Checks the painted art book as a set: its keys, side colours, growth by tier and level,
 * stretchable borders, field size, repeatability, contact sheet and key builders. The tests share
 * one book painted by ArtFixture, because xUnit creates this class anew for each test but its
 * class fixture only once. They only read the book, so their order doesn't matter. Growth and side
 * colour are judged by counting pixels, by alpha or by red against blue, so a picture can be
 * redrawn as long as it keeps those proportions.
 */
using Xunit;
using Lanekeep.Game.Content.Art;

namespace Lanekeep.Tests.Content;

public class GameArtTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    private static readonly string[] Roles = ["sword", "bow", "bomb", "hammer", "staff", "shield", "crown", "leaf", "axe", "spear"];
    private static readonly string[] Sides = ["ally", "enemy"];

    /// <summary>
    /// Spells the keys out by hand rather than asking the book or ArtKeys, so a key renamed or
    /// dropped by the painting shows up as missing. Each side yields 5 castles, a balcony, 3
    /// archers and 10 roles times 3 tiers, 39 keys in all.
    /// </summary>
    private static IEnumerable<string> ExpectedKeys()
    {
        yield return "field/background";
        foreach (var side in Sides)
        {
            for (int l = 1; l <= 5; l++) yield return $"castle/{side}/L{l}";
            yield return $"castle/{side}/balcony";
            for (int l = 1; l <= 3; l++) yield return $"archer/{side}/L{l}";
            foreach (var role in Roles)
                for (int t = 1; t <= 3; t++) yield return $"unit/{role}/{side}/T{t}";
        }
        foreach (var role in Roles) yield return $"portrait/{role}";
        string[] rest =
        [
            "castle/ruins", "smoke/1", "smoke/2", "smoke/3", "slot/hero", "slot/hero/highlight", "slot/tower", "ui/mask",
            "unit/shadow", "proj/arrow", "proj/bomb", "proj/towerarrow", "fx/puff", "fx/ring", "fx/impact", "fx/lightning",
            "fx/tornado", "fx/wave", "fx/axe", "fx/marker", "fx/hand", "status/stun", "status/slow", "status/buff",
            "ui/panel", "ui/button/primary", "ui/button/secondary", "ui/button/danger", "ui/button/disabled", "ui/card",
            "ui/bar/back", "ui/bar/fill", "icon/gold", "icon/emerald", "icon/trophy", "icon/mana", "icon/heart",
            "icon/clock", "icon/lock", "icon/settings", "icon/back", "ui/white",
        ];
        foreach (var k in rest) yield return k;
    }

    [Fact]
    public void EveryExpectedKeyIsPaintedAndVisible()
    {
        var missing = ExpectedKeys().Where(k => !art.Book.Contains(k)).ToList();
        Assert.Empty(missing);
        // Walks the book's own keys, not the expected list, so pictures that the list doesn't name
        // must be visible too. One pixel of about a quarter opacity (alpha 64 of 255) is enough.
        foreach (var key in art.Book.Keys)
        {
            var s = art.Book.Get(key);
            Assert.True(s.Width > 0 && s.Height > 0, key);
            Assert.True(ArtFixture.CountAlpha(s, 64) > 0, $"{key} has no visible pixels");
        }
        Assert.False(art.Book.TryGet("unit/nothing/ally/T1", out _));
        Assert.Throws<KeyNotFoundException>(() => art.Book.Get("nope"));
    }

    [Theory]
    [InlineData("unit/sword/{0}/T1")]
    [InlineData("unit/crown/{0}/T3")]
    [InlineData("unit/leaf/{0}/T2")]
    [InlineData("castle/{0}/L1")]
    [InlineData("castle/{0}/L5")]
    [InlineData("castle/{0}/balcony")]
    [InlineData("archer/{0}/L2")]
    public void AllyIsBlueAndEnemyIsRed(string pattern)
    {
        // RedBlueCounts skips pixels below alpha 200 and those whose red and blue differ by 60 or
        // less, so greys and soft edges have no vote. A side needs only more pixels of its own
        // colour than of the other.
        var ally = ArtFixture.RedBlueCounts(art.Book.Get(string.Format(pattern, "ally")));
        var enemy = ArtFixture.RedBlueCounts(art.Book.Get(string.Format(pattern, "enemy")));
        Assert.True(ally.Blue > ally.Red, $"ally {ally}");
        Assert.True(enemy.Red > enemy.Blue, $"enemy {enemy}");
    }

    [Fact]
    public void EachTierGrowsTheUnit()
    {
        foreach (var role in Roles)
            foreach (var side in Sides)
            {
                // The area is the number of pixels at least half opaque, with T1 at index 0. Each
                // tier is measured against the one before: if T1 covers 1000 pixels, T2 must cover
                // 1150 to 1700, so growth is visible but bounded.
                int[] area = [.. Enumerable.Range(1, 3).Select(t => ArtFixture.CountAlpha(art.Book.Get($"unit/{role}/{side}/T{t}"), 128))];
                for (int t = 1; t < 3; t++)
                    Assert.InRange(area[t] / (double)area[t - 1], 1.15, 1.7);
            }
    }

    [Fact]
    public void EachCastleLevelAddsParts()
    {
        foreach (var side in Sides)
        {
            var sprites = Enumerable.Range(1, 5).Select(l => art.Book.Get($"castle/{side}/L{l}")).ToArray();
            Assert.All(sprites, s => Assert.Equal((sprites[0].Width, sprites[0].Height), (s.Width, s.Height)));
            // Alpha 250 counts only nearly solid pixels, so a wider soft shadow alone would not
            // pass for an added part. The equal sizes checked above keep the five counts
            // comparable.
            var area = sprites.Select(s => ArtFixture.CountAlpha(s, 250)).ToArray();
            for (int l = 1; l < 5; l++) Assert.True(area[l] > area[l - 1], $"{side} L{l + 1} adds nothing");
        }
    }

    [Theory]
    [InlineData("ui/panel")]
    [InlineData("ui/button/primary")]
    [InlineData("ui/button/disabled")]
    [InlineData("ui/card")]
    [InlineData("ui/bar/back")]
    [InlineData("ui/bar/fill")]
    [InlineData("ui/mask")]
    public void NineSliceMiddleStretchesWithoutChange(string key)
    {
        var s = art.Book.Get(key);
        var b = art.Book.GetBorder(key);
        Assert.True(b.Left > 0 && b.Right > 0, key);
        // The borders must leave at least one pixel between them in both directions, or there
        // would be no middle to stretch.
        Assert.True(b.Left + b.Right < s.Width && b.Top + b.Bottom < s.Height, key);
        // Every row is uniform between the left and right borders; pieces that also stretch in height have their
        // columns uniform between top and bottom, up to the gentle gradient of a button face.
        for (int y = 0; y < s.Height; y++)
            for (int x = b.Left + 1; x < s.Width - b.Right; x++)
                Assert.True(ArtFixture.Near(s.Texture.GetPixel(b.Left, y), s.Texture.GetPixel(x, y), 1), $"{key} row {y} bends at x {x}");
        if (b.Top == 0 || b.Bottom == 0) return;
        // Rows are compared with their first middle pixel, but columns only with the pixel above,
        // so a gradient may add up: ten steps of 3 can drift by 30 in a channel and still pass,
        // while a sudden edge fails.
        for (int x = 0; x < s.Width; x++)
            for (int y = b.Top + 1; y < s.Height - b.Bottom; y++)
                Assert.True(ArtFixture.Near(s.Texture.GetPixel(x, y - 1), s.Texture.GetPixel(x, y), 3), $"{key} column {x} bends at y {y}");
    }

    [Fact]
    public void FieldCoversTheWholeCameraView()
    {
        var field = art.Book.Get("field/background");
        Assert.Equal(10.8f, field.WorldSize.X, 3);
        Assert.Equal(19.2f, field.WorldSize.Y, 3);
        // The count equals the full area only if no pixel is even slightly see-through, since the
        // limit is 255.
        Assert.Equal(field.Width * field.Height, ArtFixture.CountAlpha(field, 255));
    }

    [Fact]
    public void PaintingIsDeterministic()
    {
        // A second build must agree with the fixture's book on keys and pixels; a painter that
        // used the clock or unseeded random numbers would differ here.
        var again = GameArt.Build();
        Assert.Equal(art.Book.Keys, again.Keys);
        foreach (var key in new[] { "field/background", "castle/ruins", "unit/bomb/enemy/T3", "fx/lightning", "smoke/3" })
            Assert.Equal(art.Book.Get(key).Texture.Pixels, again.Get(key).Texture.Pixels);
    }

    [Fact]
    public void ContactSheetHoldsEverySprite()
    {
        var sheet = ArtSheet.RenderContactSheet(art.Book, 1024);
        Assert.Equal(1024, sheet.Width);
        // The summed area is a lower bound: a smaller sheet would have to overlap or drop sprites.
        // The casts to long keep the sums and products from overflowing an int.
        long spriteArea = art.Book.Keys.Sum(k => (long)art.Book.Get(k).Width * art.Book.Get(k).Height);
        Assert.True((long)sheet.Width * sheet.Height >= spriteArea);
    }

    [Fact]
    public void KeyBuildersNamePaintedArtAndClampLevels()
    {
        foreach (var side in new[] { Side.Ally, Side.Enemy })
        {
            foreach (var role in UnitRoles.All)
                for (int t = 1; t <= 3; t++) Assert.True(art.Book.Contains(ArtKeys.Unit(role, side, t)));
            // Runs past both ends of the painted levels, 1 to 5 for castles and 1 to 3 for
            // archers, so 0 and 8 must still lead to a key that exists.
            for (int level = 0; level <= 8; level++)
            {
                Assert.True(art.Book.Contains(ArtKeys.Castle(side, level)));
                Assert.True(art.Book.Contains(ArtKeys.Archer(side, level)));
            }
        }
        // Contains would accept any painted level, so these pin where clamping lands: too high
        // gives the top (7 becomes L5, 4 becomes smoke/3) and too low gives the first, with no
        // wrapping round.
        Assert.Equal("castle/enemy/L5", ArtKeys.Castle(Side.Enemy, 7));
        Assert.Equal("unit/axe/ally/T1", ArtKeys.Unit(UnitRole.Axe, Side.Ally, 0));
        Assert.Equal("smoke/3", ArtKeys.Smoke(4));
    }
}
