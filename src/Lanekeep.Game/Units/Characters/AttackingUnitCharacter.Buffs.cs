/*
 * Applies and undoes timed-independent bonuses by running the same effect through one signed step,
 * +1 on activation and -1 on removal. Each activation therefore needs one matching removal with
 * unchanged effect values, or the bonus drifts. Buffs share a single marker child, found by its
 * name, and a new marker's renderers are appended to the character's sprite arrays for sorting.
 */
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

public partial class AttackingUnitCharacter
{
    /// <summary>Adds the buff to its multiplier and shows the buff marker if none is shown yet.</summary>
    public void ActivateBuff(StatusEffectBase? statusEffect, string? buffImage)
    {
        if (statusEffect is null) return;
        ApplyBuff(statusEffect, +1f);
        if (Transform.Find(ObjectTags.ActiveBuff) is null && buffImage is not null)
        {
            var marker = UnitVisuals.InstantiateVisual(buffImage, Transform);
            if (marker is not null)
            {
                marker.Name = ObjectTags.ActiveBuff;
                marker.Transform.LocalPosition = new System.Numerics.Vector3(-0.3f, 0.35f, 0f);
                // Only a marker whose name has no registered template is shrunk; a template keeps
                // its own scale.
                if (!Engine.Hosting.GameHost.Current.Templates.TryGet(buffImage, out _)) marker.Transform.LocalScale = new System.Numerics.Vector3(0.45f, 0.45f, 1f);
                SortWithCharacter(marker);
            }
        }
    }

    /// <summary>Takes the buff off again; the marker goes even when other buffs remain.</summary>
    public void RemoveBuff(StatusEffectBase? statusEffect)
    {
        if (statusEffect is null) return;
        ApplyBuff(statusEffect, -1f);
        var marker = Transform.Find(ObjectTags.ActiveBuff);
        if (marker is not null) Destroy(marker.GameObject);
    }

    // The marker joins the character's sprites so depth sorting keeps it just in front of its own body.
    private void SortWithCharacter(Engine.Core.GameObject marker)
    {
        var added = new List<Engine.Rendering.SpriteRenderer>();
        marker.GetComponentsInChildren(added, includeInactive: true);
        if (added.Count == 0) return;
        int n = AllSprites.Length;
        var sprites = new Engine.Rendering.SpriteRenderer[n + added.Count];
        var orders = new int[n + added.Count];
        Array.Copy(AllSprites, sprites, n);
        // Both arrays are matched by index, so they grow together; if the old orders are shorter
        // than the sprites, the gap stays 0.
        Array.Copy(OriginalSpriteSortingOrder, orders, Math.Min(n, OriginalSpriteSortingOrder.Length));
        for (int i = 0; i < added.Count; i++)
        {
            added[i].SortingLayerName = SortingLayerNames.Characters;
            sprites[n + i] = added[i];
            orders[n + i] = added[i].SortingOrder + 950;
        }
        AllSprites = sprites;
        OriginalSpriteSortingOrder = orders;
        SetSpriteDistance();
    }

    /// <summary>
    /// Bonuses add up rather than compound: from 1, two effects of 0.2 give 1.4, and removing one
    /// gives 1.2. An effect type not listed here changes no bonus, though its marker can still
    /// appear.
    /// </summary>
    private void ApplyBuff(StatusEffectBase effect, float sign)
    {
        switch (effect)
        {
            case DamageBuffEfect d:
                DamageBonus += sign * d.DamageIncreaseMulti;
                break;
            case AttackSpeedBuffEffect a:
                AttackSpeedBonus += sign * a.AttackSpeedMulti;
                UpdateSprites(SpriteLevel);
                break;
            case HealthBuffEffect h:
                HealthBonus += sign * h.MaxHealthMulti;
                break;
            case MoveSpeedBuffEffect m:
                MoveSpeedBonus += sign * m.MoveSpeedMulti;
                break;
        }
    }
}
