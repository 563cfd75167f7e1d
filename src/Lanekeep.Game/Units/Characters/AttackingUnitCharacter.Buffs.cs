using Lanekeep.Game.Data;
using Lanekeep.Game.Units.StatusEffects;

namespace Lanekeep.Game.Units;

public partial class AttackingUnitCharacter
{
    /// <summary>Adds the buff to its multiplier and shows the buff marker if none is shown yet.</summary>
    public void ActivateBuff(StatusEffectBase? statusEffect, string? buffImage)
    {
        if (statusEffect is null) return;
        ApplyBuff(statusEffect, +1f);
        if (Transform.Find(Constants.ActiveBuffTag) is null && buffImage is not null)
        {
            var marker = UnitVisuals.InstantiateVisual(buffImage, Transform);
            if (marker is not null) marker.Name = Constants.ActiveBuffTag;
        }
    }

    /// <summary>Takes the buff off again; the marker goes even when other buffs remain.</summary>
    public void RemoveBuff(StatusEffectBase? statusEffect)
    {
        if (statusEffect is null) return;
        ApplyBuff(statusEffect, -1f);
        var marker = Transform.Find(Constants.ActiveBuffTag);
        if (marker is not null) Destroy(marker.GameObject);
    }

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
