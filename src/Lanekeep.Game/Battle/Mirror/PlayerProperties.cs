/*
 * Turns another player's property table into checked values: whole numbers with a fallback, finite
 * floats, and deck or tower entries. Bad input gives a fallback, false or null instead of an
 * exception, so callers have to handle an empty slot.
 */
using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>Strict reads of another player's properties: wrong types, bad numbers and odd strings are refused.</summary>
public static class PlayerProperties
{
    public static int Int(PropertyTable props, string key, int fallback)
    {
        if (props.TryGet<int>(key, out int v)) return v;
        // A missing key falls back silently; the log line is kept for a key that is there with
        // another type.
        if (props.ContainsKey(key)) Log.Write($"Player property {key} is not an int; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    /// <summary>A finite float; an int is accepted as its value.</summary>
    public static bool TryFloat(PropertyTable props, string key, out float value)
    {
        value = 0f;
        if (props.TryGet<float>(key, out float f)) value = f;
        else if (props.TryGet<int>(key, out int i)) value = i;
        else return false;
        // On NaN or infinity the result is false but value still holds it, so callers must test
        // the result first.
        return float.IsFinite(value);
    }

    /// <summary>"index,promotion,level": −1 leaves the slot empty; anything malformed or out of range too.</summary>
    public static AILevelTemp? Entry(PropertyTable props, string key, IReadOnlyList<HeroData> list, DataManager data)
    {
        if (!props.TryGet<string>(key, out var text)) return null;
        var parts = text.Split(',');
        // Only the index may carry a sign: "4,2,10" parses, while "4,-2,10" is malformed. "-1,0,0"
        // parses and then leaves the slot empty without a log line.
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int promotion)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int level))
        {
            Log.Write($"Player property {key} is malformed; slot left empty.");
            return null;
        }
        if (index < 0) return null;
        if (index >= list.Count)
        {
            Log.Write($"Player property {key} names no hero; slot left empty.");
            return null;
        }
        var hero = list[index];
        // A new PlacedHero is made on every call, so two slots naming one hero do not share it.
        // Promotion and level are clamped, not refused.
        return new AILevelTemp
        {
            Hero = new PlacedHero(hero, data.Progress(hero)),
            PromotionLevel = hero.ClampPromotion(promotion),
            Level = ProfileLimits.ClampLevel(level),
        };
    }
}
