/*
 * Builds the string keys that painted sprites are filed under and fetched by. A key is a
 * slash-separated path: a family name, then the role or side spelled by its own KeyOf, then a
 * number where the family has one. Numbers are clamped to run from 1 to the family's limit, so an
 * out-of-range value still yields a key inside the family. Painting and lookup must agree on the
 * exact text, so changing a format here means changing it wherever a key is written as a literal.
 */
namespace Lanekeep.Game.Content.Art;

/// <summary>
/// Keys of the painted sprites. Families with a role, side, tier, level or stage are built here so callers never
/// spell them by hand; the fixed keys are listed as constants.
/// </summary>
public static class ArtKeys
{
    public const string FieldBackground = "field/background";
    public const string Ruins = "castle/ruins";
    public const string UnitShadow = "unit/shadow";
    public const string HeroSlot = "slot/hero", HeroSlotHighlight = "slot/hero/highlight", TowerSlot = "slot/tower";
    public const string Arrow = "proj/arrow", Bomb = "proj/bomb", TowerArrow = "proj/towerarrow";
    public const string Puff = "fx/puff", Ring = "fx/ring", Impact = "fx/impact", Lightning = "fx/lightning", Tornado = "fx/tornado";
    public const string Wave = "fx/wave", Axe = "fx/axe", Marker = "fx/marker", Hand = "fx/hand";
    public const string Stun = "status/stun", Slow = "status/slow", Buff = "status/buff";
    public const string Panel = "ui/panel", Card = "ui/card", BarBack = "ui/bar/back", BarFill = "ui/bar/fill";
    public const string ButtonPrimary = "ui/button/primary", ButtonSecondary = "ui/button/secondary";
    public const string ButtonDanger = "ui/button/danger", ButtonDisabled = "ui/button/disabled";
    public const string Mask = "ui/mask", White = "ui/white";
    public const string IconGold = "icon/gold", IconEmerald = "icon/emerald", IconTrophy = "icon/trophy", IconMana = "icon/mana";
    public const string IconHeart = "icon/heart", IconClock = "icon/clock", IconLock = "icon/lock", IconSettings = "icon/settings";
    public const string IconBack = "icon/back";

    /// <summary>
    /// Upper ends of the numbers in the keys. Raising one lets new keys through, so pictures must
    /// be painted under them too.
    /// </summary>
    public const int MaxCastleLevel = 5, MaxArcherLevel = 3, MaxTier = 3, SmokeStages = 3;

    /// <summary>
    /// Tier 0 gives T1 and tier 5 gives T3.
    /// </summary>
    public static string Unit(UnitRole role, Side side, int tier) => $"unit/{UnitRoles.KeyOf(role)}/{TeamColors.KeyOf(side)}/T{Clamp(tier, MaxTier)}";

    public static string Castle(Side side, int level) => $"castle/{TeamColors.KeyOf(side)}/L{Clamp(level, MaxCastleLevel)}";

    public static string Balcony(Side side) => $"castle/{TeamColors.KeyOf(side)}/balcony";

    public static string Archer(Side side, int level) => $"archer/{TeamColors.KeyOf(side)}/L{Clamp(level, MaxArcherLevel)}";

    /// <summary>
    /// Stage 0 or below also gives smoke/1, so a caller wanting no smoke must not ask for a key.
    /// </summary>
    public static string Smoke(int stage) => $"smoke/{Clamp(stage, SmokeStages)}";

    public static string Portrait(UnitRole role) => $"portrait/{UnitRoles.KeyOf(role)}";

    /// <summary>Promotion tiers a hero has art for.</summary>
    public const int HeroTiers = 3;

    public static string HeroPortrait(UnitRole role, int tier) => $"portrait/{UnitRoles.KeyOf(role)}_{Math.Clamp(tier, 1, HeroTiers)}";

    /// <summary>
    /// The grey mark follows the clamped number, so tier 4 in grey ends in "_3_grey".
    /// </summary>
    public static string HeroCard(UnitRole role, int tier, bool grey) =>
        $"card/{UnitRoles.KeyOf(role)}_{Math.Clamp(tier, 1, HeroTiers)}{(grey ? "_grey" : "")}";

    public static string Skill(UnitRole role, int tier) => $"skill/{UnitRoles.KeyOf(role)}_{Math.Clamp(tier, 1, HeroTiers)}";

    // Levels past the painted ones keep showing the top picture.
    private static int Clamp(int value, int max) => Math.Clamp(value, 1, max);
}
