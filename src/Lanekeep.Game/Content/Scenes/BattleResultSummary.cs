/*
 * Lays out the per-hero match summary and returns a MatchSummary holding the labels and pictures
 * to be filled in later. Build stacks three blocks downward: Side for the opponent, Side for the
 * player, then Valuable for the best hero. Side and Valuable write their widgets straight into the
 * summary's objects, and Cell makes the single-line texts. The public constants fix the geometry,
 * and heights and offsets are derived from them, so blocks and columns move together when one
 * changes.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The match summary inside the result panel: the opponent's heroes above the player's (as the castles stand),
/// each hero a line of portrait, name, damage, kills and specials, and the match's most valuable hero below.
/// </summary>
internal static class BattleResultSummary
{
    public const int RowsPerSide = 4;
    public const float Width = 920f, HeaderHeight = 60f, RowHeight = 66f, SideGap = 12f, ValuableHeight = 150f;
    /// <summary>
    /// Header 60, four rows of 66 and 14 spare give 338; rows start 6 below the header's height, so
    /// the last one ends at 322.
    /// </summary>
    public const float SideHeight = HeaderHeight + RowsPerSide * RowHeight + 14f;
    /// <summary>
    /// Two sides of 338, two gaps of 12 and the 150 box give 850. BattleResultScreen reserves this
    /// space above its buttons, so extra rows must be checked against that panel.
    /// </summary>
    public const float Height = 2 * SideHeight + 2 * SideGap + ValuableHeight;

    public const string AllyTitle = "Your heroes", EnemyTitle = "Opponent's heroes", ValuableTitle = "Most valuable hero";
    public const string DamageTitle = "Damage", KillsTitle = "Kills", CastsTitle = "Specials";

    // Columns of a hero line (inset from its block by RowInset): wide enough for the longest hero name and
    // five-digit damage at their sizes.
    public const float RowInset = 12f, PortraitX = 6f, PortraitSize = 58f, NameX = 76f, NameWidth = 384f, NameSize = 40f;
    /// <summary>
    /// Each column starts where the previous one ends: name 76 to 460, damage to 630, kills to 730,
    /// casts to 894, within a row's 896 (920 less twice RowInset). Widening one means shifting
    /// those after it.
    /// </summary>
    public const float DamageX = 460f, DamageWidth = 170f, KillsX = 630f, KillsWidth = 100f, CastsX = 730f, CastsWidth = 164f;
    public const float NumberSize = 44f, ColumnTitleSize = 36f;

    private static readonly Vector2 TopLeft = new(0f, 1f), Left = new(0f, 0.5f), Top = new(0.5f, 1f);

    public static MatchSummary Build(HudKit kit, Transform panel, float y)
    {
        var root = HudKit.Node("MatchSummary", panel, Top, new Vector2(Width, Height), new Vector2(0f, y));
        // PortraitOf lets the summary turn a hero into a sprite without knowing the kit. It gives
        // null when PortraitKey finds no usable role, so whoever calls it must handle a hero
        // without a picture.
        var summary = new MatchSummary
        {
            NameColour = Color.White,
            ValuableColour = Palette.GoldLight,
            AllyColour = Palette.AllyLight,
            EnemyColour = Palette.EnemyLight,
            PortraitOf = hero => PortraitKey(hero) is { } key ? kit.Sprite(key) : null,
        };
        Side(kit, root.Transform, summary.Enemy, "Enemy", EnemyTitle, 0f, Palette.Enemy, Palette.EnemyLight);
        // Each block starts one side plus one gap, 350, below the last: 0, -350, -700. The final
        // 150 high box then ends at 850, the root's height.
        Side(kit, root.Transform, summary.Ally, "Ally", AllyTitle, -(SideHeight + SideGap), Palette.Ally, Palette.AllyLight);
        Valuable(kit, root.Transform, summary, -2 * (SideHeight + SideGap));
        return summary;
    }

    /// <summary>The hero's portrait by its art role; none for a hero without one.</summary>
    public static string? PortraitKey(HeroData hero) =>
        hero.UnitData?.ArtRole is { Length: > 0 } role && Enum.TryParse<UnitRole>(role, ignoreCase: true, out var r) ? ArtKeys.Portrait(r) : null;

    /// <summary>
    /// Fills the SummarySide it is given and returns nothing; the summary must therefore already
    /// hold that object before Build calls this.
    /// </summary>
    private static void Side(HudKit kit, Transform parent, SummarySide side, string name, string title, float y, Color tint, Color light)
    {
        var block = HudKit.Node(name + "Summary", parent, Top, new Vector2(Width, SideHeight), new Vector2(0f, y));
        kit.Picture(block, ArtKeys.Mask, tint.WithAlpha(0.22f));

        var header = HudKit.Node("Header", block.Transform, Top, new Vector2(Width, HeaderHeight), new Vector2(0f, -6f));
        Cell(header.Transform, "Title", 24f, 440f, title, 44, light, true, TextAlignment.Left);
        // The header spans the full width while rows are inset by 12, so the titles add RowInset
        // to line up with the numbers: damage starts at 472 in both.
        Cell(header.Transform, "DamageTitle", RowInset + DamageX, DamageWidth, DamageTitle, ColumnTitleSize, Palette.StoneLight, false);
        Cell(header.Transform, "KillsTitle", RowInset + KillsX, KillsWidth, KillsTitle, ColumnTitleSize, Palette.StoneLight, false);
        Cell(header.Transform, "CastsTitle", RowInset + CastsX, CastsWidth, CastsTitle, ColumnTitleSize, Palette.StoneLight, false);

        side.Rows = new SummaryRow[RowsPerSide];
        for (int i = 0; i < RowsPerSide; i++)
        {
            // Rows step by 66 but are 58 high, which leaves an 8 unit gap. Row 0 sits at -66 and
            // row 3 at -264.
            var row = HudKit.Node("Row" + i, block.Transform, Top, new Vector2(Width - 2 * RowInset, RowHeight - 8f), new Vector2(0f, -(6f + HeaderHeight + i * RowHeight)));
            kit.Picture(row, ArtKeys.Mask, Palette.OutlineSolid.WithAlpha(0.35f));
            // The Sword portrait is just the starting picture; the renderer is kept in the row so
            // the hero's own can replace it.
            var portrait = kit.Picture(HudKit.Node("Portrait", row.Transform, Left, new Vector2(PortraitSize, PortraitSize), new Vector2(PortraitX, 0f)), ArtKeys.Portrait(UnitRole.Sword));
            side.Rows[i] = new SummaryRow
            {
                Root = row.GameObject,
                Portrait = portrait,
                Name = Cell(row.Transform, "Name", NameX, NameWidth, "", NameSize, Color.White, true, TextAlignment.Left),
                Damage = Cell(row.Transform, "Damage", DamageX, DamageWidth, "0", NumberSize, Color.White, true),
                Kills = Cell(row.Transform, "Kills", KillsX, KillsWidth, "0", NumberSize, Color.White, true),
                Casts = Cell(row.Transform, "Casts", CastsX, CastsWidth, "0", NumberSize, Palette.ManaLight, true),
            };
        }
        // Sits at -132, the second row's place, so it would cover that row if both were visible.
        // It starts hidden, and the rows' visibility is controlled separately through their Root.
        side.NoHeroes = HudKit.Text("NoHeroes", block.Transform, Top, new Vector2(Width - 40f, 90f), new Vector2(0f, -(6f + HeaderHeight + RowHeight)), MatchSummary.NoHeroesText, 44, Palette.StoneLight);
        side.NoHeroes.GameObject.SetActive(false);
    }

    private static void Valuable(HudKit kit, Transform parent, MatchSummary summary, float y)
    {
        var box = HudKit.Node("MostValuable", parent, Top, new Vector2(Width, ValuableHeight), new Vector2(0f, y));
        kit.Picture(box, ArtKeys.Mask, Palette.Gold.WithAlpha(0.18f));
        // Ends at 112, which leaves 12 before the texts that start at 124.
        summary.MostValuablePortrait = kit.Picture(HudKit.Node("Portrait", box.Transform, Left, new Vector2(96f, 96f), new Vector2(16f, 0f)), ArtKeys.Portrait(UnitRole.Crown));
        var title = HudKit.Text("Title", box.Transform, TopLeft, new Vector2(ValuableTextWidth, 46f), new Vector2(124f, -6f), ValuableTitle, 36, Palette.Gold, bold: true);
        title.Alignment = TextAlignment.Left;
        summary.MostValuableName = HudKit.Text("Name", box.Transform, TopLeft, new Vector2(ValuableTextWidth, 56f), new Vector2(124f, -50f), "", 44, Palette.GoldLight, bold: true);
        summary.MostValuableName.Alignment = TextAlignment.Left;
        summary.MostValuableFigures = HudKit.Text("Figures", box.Transform, TopLeft, new Vector2(ValuableTextWidth, 46f), new Vector2(124f, -102f), "", 36, Palette.StoneLight);
        summary.MostValuableFigures.Alignment = TextAlignment.Left;
    }

    /// <summary>
    /// The block's 920 less the 124 taken by the portrait and 20 of right margin gives 776.
    /// </summary>
    public const float ValuableTextWidth = Width - 124f - 20f;

    private static Label Cell(Transform parent, string name, float x, float width, string text, float size, Color colour, bool bold, TextAlignment alignment = TextAlignment.Center)
    {
        // The box is 1.3 times the font size high, so size 44 gets 57.2 and stays within a 58 high
        // row; a size of 45 would exceed it.
        var label = HudKit.Text(name, parent, Left, new Vector2(width, size * 1.3f), new Vector2(x, 0f), text, size, colour, bold);
        label.Alignment = alignment;
        return label;
    }
}
