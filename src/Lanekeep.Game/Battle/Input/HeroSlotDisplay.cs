/*
 * Finds child nodes by index path and turns hero data into pictures and texts for slot views. A
 * missing node, component or picture gives null or does nothing, so a layout may leave parts out.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>Node and picture helpers shared by the deck slot and the hero list entry.</summary>
internal static class HeroSlotDisplay
{
    public static T? At<T>(Transform root, string path) where T : Component =>
        root.FindByIndexPath(path)?.GameObject.GetComponent<T>();

    public static void SetShown(Transform root, string path, bool shown) =>
        root.FindByIndexPath(path)?.GameObject.SetActive(shown);

    /// <summary>
    /// Searches inactive nodes as well, so text can be set while its group is hidden.
    /// </summary>
    public static void SetText(Transform root, string path, string text)
    {
        var node = root.FindByIndexPath(path);
        var label = node?.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label is not null) label.Text = text;
    }

    public static Sprite? Picture(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        // Without a running host the lookup stops here, before the current game assets are
        // touched.
        var host = Engine.Hosting.GameHost.CurrentOrNull;
        if (host is null) return null;
        return Content.GameAssets.Current.Art.TryGet(key, out var s) ? s : null;
    }

    public static Sprite? Icon(HeroProgress hero, bool normal)
    {
        // Checked before CurrentPromotion is read, since a hero without promotions has no icon to
        // offer.
        if (hero.Hero.PromotionValues.Count == 0) return null;
        var p = hero.CurrentPromotion;
        return Picture(normal ? p.IconNormal : p.IconGreyScale);
    }

    public static string Number(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Levels are stored from zero and shown from one: level 4 reads "lvl. 5".
    /// </summary>
    public static string LevelLabel(int level) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "lvl. {0}", level + 1);

    public static Color Pick(bool selected, Color on, Color off) => selected ? on : off;
}
