/*
 * Builds the end-of-match panel and the two castle ruins and leaves references to them on the
 * controller; it creates objects but decides no outcome. Build makes a dimmed parent, stacks
 * banner, player rows, rewards, summary and buttons inside one panel, then calls BuildRuins for
 * the field. PlayerRow and RewardLine return the labels whose text depends on the match, and Build
 * stores them on gm. Because the summary is stored through gm.Result, that object must already
 * exist when Build runs.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The result screen on the battle canvas (banners, both players, the three reward lines, rematch and continue)
/// and the castle ruins on the field.
/// </summary>
internal static class BattleResultScreen
{
    /// <summary>
    /// Anchors are fractions of the parent with y = 1 at the top, so offsets from Top are negative
    /// to go down and offsets from Bottom are positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    public const string VictoryText = "Victory!", DefeatText = "Defeat", DrawText = "Draw";
    public const string NoRewardsText = "Practice match: no rewards";

    // The panel nearly fills the 1080 × 1920 canvas: banner, players, rewards, the summary, then the buttons.
    public const float PanelWidth = 1000f, PanelHeight = 1840f, SummaryY = -590f;

    public static void Build(PVPGameManager gm, HudKit kit, Transform root)
    {
        var result = HudKit.Fill("GameOverParent", root);
        var dim = result.GameObject.AddComponent<Image>();
        dim.Color = Color.Black.WithAlpha(0.72f);

        // First child: the centre panel (hidden while the field plays its end).
        var panel = HudKit.Node("Panel", result.Transform, Centre, new Vector2(PanelWidth, PanelHeight), Vector2.Zero);
        kit.Picture(panel, "ui/panel");

        // The three banners share one place and size, so showing more than one would overlay their
        // texts. The controller gets the GameObject of each, not the label, because they are
        // switched as wholes and their wording is fixed here.
        gm.WinScreen = HudKit.Text("WinScreen", panel.Transform, Top, new Vector2(860, 170), new Vector2(0, -20), VictoryText, 120, Palette.Gold, bold: true).GameObject;
        gm.LoseScreen = HudKit.Text("LoseScreen", panel.Transform, Top, new Vector2(860, 170), new Vector2(0, -20), DefeatText, 120, Palette.EnemyLight, bold: true).GameObject;
        gm.DrawScreen = HudKit.Text("DrawScreen", panel.Transform, Top, new Vector2(860, 170), new Vector2(0, -20), DrawText, 120, Palette.StoneLight, bold: true).GameObject;

        (gm.GameOverEnemyPlayerName, gm.GameOverEnemyPlayerTrophies) = PlayerRow(kit, panel.Transform, "Enemy", -200, Palette.EnemyLight);
        // Fits exactly between the rows: the enemy row covers 200 to 290 below the panel's top,
        // this label 292 to 348 and the own row 350 to 440. A changed height or offset means
        // moving what lies below it.
        HudKit.Text("Versus", panel.Transform, Top, new Vector2(200, 56), new Vector2(0, -292), "VS", 44, Palette.Gold, bold: true);
        (gm.GameOverAllyPlayerName, gm.GameOverAllyPlayerTrophies) = PlayerRow(kit, panel.Transform, "Ally", -350, Palette.AllyLight);

        var rewards = HudKit.Node("GameOverRewardsSection", panel.Transform, Top, new Vector2(920, 110), new Vector2(0, -460));
        gm.GameOverTrophiesWonLost = RewardLine(kit, rewards.Transform, "Trophies", -310, "icon/trophy", Palette.GoldLight);
        gm.GameOverGoldGained = RewardLine(kit, rewards.Transform, "Gold", 0, "icon/gold", Palette.GoldLight);
        gm.GameOverEmeraldsGained = RewardLine(kit, rewards.Transform, "Emeralds", 310, "icon/emerald", Palette.EmeraldLight);
        gm.GameOverRewardsSection = new[] { rewards.GameObject };
        // The flight icons use the same art keys as the reward lines above; change both together
        // or the flying icon will differ from the one beside its total.
        gm.TrophyFlightIcon = "icon/trophy";
        gm.GoldFlightIcon = "icon/gold";
        gm.EmeraldFlightIcon = "icon/emerald";

        // Overlaps the place of the rewards node, so the two sections are alternatives and must
        // not be visible together.
        var none = HudKit.Text("GameOverNoRewardsSection", panel.Transform, Top, new Vector2(860, 90), new Vector2(0, -470), NoRewardsText, 48, Palette.StoneLight);
        gm.GameOverNoRewardsSection = new[] { none.GameObject };

        // The summary is 850 high, so from 590 it reaches 1440 of the panel's 1840. That leaves
        // 400 for the buttons, whose upper one ends 380 above the bottom.
        gm.Result.Summary = BattleResultSummary.Build(kit, panel.Transform, SummaryY);

        // The button only reports readiness through gm.SetReady; the ticks hang beside its right
        // edge as its children, so they move and hide with it.
        var rematch = kit.Button("GameOverRematchButton", panel.Transform, Bottom, new Vector2(400, 150), new Vector2(0, 230), "ui/button/secondary", "Rematch", gm.SetReady);
        var ticks = HudKit.Node("ReadyTicks", rematch.Transform, new Vector2(1f, 0.5f), new Vector2(200, 70), new Vector2(210, 0));
        // Both ticks start as waiting; the two sprites stored below are what the controller swaps
        // between.
        gm.ReadyTicks = new[]
        {
            kit.Picture(HudKit.Node("Tick0", ticks.Transform, new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(20, 0)), "ui/tick/waiting"),
            kit.Picture(HudKit.Node("Tick1", ticks.Transform, new Vector2(1f, 0.5f), new Vector2(64, 64), new Vector2(-84, 0)), "ui/tick/waiting"),
        };
        gm.ReadyTick = kit.Sprite("ui/tick/ready");
        gm.NotReadyTick = kit.Sprite("ui/tick/waiting");
        gm.GameOverRematchButton = rematch.GameObject;
        // Covers 60 to 210 above the bottom edge, 20 short of the rematch button at 230.
        gm.GameOverContinueButton = kit.Button("GameOverContinueButton", panel.Transform, Bottom, new Vector2(400, 150), new Vector2(0, 60), "ui/button/primary", "Continue", gm.ContinueFromResult).GameObject;

        gm.GameOverParent = result.GameObject;
        // Castles hold about 2000 HP: a time-out should drain them in seconds, not minutes.
        gm.CastleDrainPerSecond = 400f;

        BuildRuins(gm, kit);
    }

    /// <summary>
    /// The side text goes into node names only; what tells the rows apart on screen is the tint and
    /// y. The tuple order must match the deconstruction in Build, since both elements are labels
    /// and a swap would still compile.
    /// </summary>
    private static (Label name, Label trophies) PlayerRow(HudKit kit, Transform parent, string side, float y, Color tint)
    {
        var row = HudKit.Node(side + "Row", parent, Top, new Vector2(920, 90), new Vector2(0, y));
        kit.Picture(row, "ui/mask", tint.WithAlpha(0.25f));
        var name = HudKit.Text("GameOver" + side + "PlayerName", row.Transform, new Vector2(0f, 0.5f), new Vector2(560, 80), new Vector2(30, 0), "", 48, bold: true);
        name.Alignment = TextAlignment.Left;
        kit.Picture(HudKit.Node("TrophyIcon", row.Transform, new Vector2(1f, 0.5f), new Vector2(64, 64), new Vector2(-230, 0)), "icon/trophy");
        var trophies = HudKit.Text("GameOver" + side + "PlayerTrophies", row.Transform, new Vector2(1f, 0.5f), new Vector2(200, 80), new Vector2(-20, 0), "0", 48, Palette.GoldLight, bold: true);
        // Left alignment keeps the first digit next to the trophy icon however long the number is.
        trophies.Alignment = TextAlignment.Left;
        return (name, trophies);
    }

    /// <summary>One reward in its own fading group, the three side by side.</summary>
    private static Label RewardLine(HudKit kit, Transform parent, string name, float x, string icon, Color colour)
    {
        var line = HudKit.Node(name + "Line", parent, Centre, new Vector2(290, 100), new Vector2(x, 0));
        line.GameObject.AddComponent<CanvasGroup>();
        kit.Picture(HudKit.Node("Icon", line.Transform, new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(20, 0)), icon);
        // The value starts at 110, after the icon's 20 to 100, and its 180 width ends exactly at
        // the line's 290.
        var text = HudKit.Text("Value", line.Transform, new Vector2(0f, 0.5f), new Vector2(180, 100), new Vector2(110, 0), "0", 72, colour, bold: true);
        text.Alignment = TextAlignment.Left;
        return text;
    }

    /// <summary>Ruins drawn over each castle when it falls.</summary>
    private static void BuildRuins(PVPGameManager gm, HudKit kit)
    {
        // CastleY is the own side's -7.6; negating it puts the opponent's ruin at 7.6.
        gm.AllyCastleDestruction = Ruin("AllyCastleDestruction", kit, BattleLayout.CastleY);
        gm.EnemyCastleDestruction = Ruin("EnemyCastleDestruction", kit, -BattleLayout.CastleY);
    }

    /// <summary>
    /// Upright on both sides, like the keeps: a flipped heap would pile its rubble at the top edge, under the
    /// opponent's banner, where it shows through the panel.
    /// </summary>
    private static GameObject Ruin(string name, HudKit kit, float y)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, y, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = kit.Sprite("castle/ruins");
        r.SortingLayerName = Constants.CastleLayer;
        // Above everything else BattleScene puts on a castle in this layer: keep 0, balcony 10,
        // smoke 20 to 22.
        r.SortingOrder = 40;
        // Hidden until the castle falls; the controller reaches the inactive object through its
        // stored reference.
        go.SetActive(false);
        return go;
    }
}
