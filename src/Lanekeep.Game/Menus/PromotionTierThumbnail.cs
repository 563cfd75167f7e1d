/*
 * Fills one tier tile from its promotion data and reports a tap with the tier's number. Show can
 * be called repeatedly on the same tile, so it replaces the tap listener and reuses pooled skill
 * icons.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Menus;

/// <summary>One tier on the promotion window's tier page: its picture, level requirement and skill icons.</summary>
public sealed class PromotionTierThumbnail : Behaviour
{
    public const string RequirementFormat = "Lvl {0}";

    public Image? Background, Picture;
    public Label? Requirement;
    public Transform? SkillHolder;
    public Template? SkillIcon;
    public Button? Button;

    private TransformPooler? skillPool;

    public int Tier { get; private set; }

    public void Show(PromotionData promotion, int tier, Sprite? background, Func<string, Sprite?>? lookup, Action<int> onTapped)
    {
        Tier = tier;
        GameObject.SetActive(true);
        if (Background is not null) Background.Sprite = background;
        if (Picture is not null)
        {
            // Without a lookup or a matching sprite the picture object is hidden, so no empty
            // image is drawn.
            Picture.Sprite = lookup?.Invoke(promotion.Thumbnail);
            Picture.GameObject.SetActive(Picture.Sprite is not null);
        }
        // LevelRequirement counts from zero: 4 reads "Lvl 5".
        if (Requirement is not null) Requirement.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, RequirementFormat, promotion.LevelRequirement + 1);
        if (Button is not null)
        {
            // Old listeners would still report the tier of an earlier call.
            Button.OnClick.RemoveAllListeners();
            Button.OnClick.AddListener(() => onTapped(tier));
        }
        if (SkillHolder is null || SkillIcon is null) return;
        skillPool ??= new TransformPooler(SkillHolder, SkillIcon);
        // Returns the icons of the previous promotion before new ones are taken.
        skillPool.DeactivateAll();
        foreach (var skill in promotion.Skills)
            if (skillPool.GetObj().GetComponent<Image>() is { } icon) icon.Sprite = lookup?.Invoke(skill.Icon);
    }
}
