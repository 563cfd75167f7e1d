using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>One hero line of the result screen's summary: portrait, name and its three figures.</summary>
public sealed class SummaryRow
{
    public GameObject? Root;
    public Image? Portrait;
    public Label? Name, Damage, Kills, Casts;
}

/// <summary>One side's block of the summary: its hero lines and the line shown when none took part.</summary>
public sealed class SummarySide
{
    public SummaryRow[] Rows = Array.Empty<SummaryRow>();
    public Label? NoHeroes;
}

/// <summary>
/// The match summed up on the result screen: each side's heroes by damage (kills and specials beside it) and the
/// match's most valuable hero. Filled once when the match ends, from the tally, so it never disagrees with it.
/// </summary>
public sealed class MatchSummary
{
    public const string NoHeroesText = "No heroes took the field";
    public const string NoValuableText = "No hero dealt damage";
    public const string YoursText = "yours", TheirsText = "opponent's";

    public readonly SummarySide Ally = new(), Enemy = new();
    public Label? MostValuableName, MostValuableFigures;
    public Image? MostValuablePortrait;

    /// <summary>A hero's portrait; none leaves the picture empty.</summary>
    public Func<HeroData, Sprite?>? PortraitOf;

    public Color NameColour = Color.White, ValuableColour = Color.White, AllyColour = Color.White, EnemyColour = Color.White;

    /// <summary>The heroes of one side that took part (placed, cast, hit or killed), most damage first.</summary>
    public static List<int> HeroesOf(MatchTally tally, bool isAlly, int heroCount)
    {
        var list = new List<int>();
        for (int h = 0; h < Math.Min(heroCount, MatchTally.MaxOwners); h++)
            if (tally.Placements(h, isAlly) > 0 || tally.Casts(h, isAlly) > 0 || tally.HeroDamage(h, isAlly) > 0f || tally.HeroKills(h, isAlly) > 0)
                list.Add(h);
        list.Sort((a, b) =>
        {
            int byDamage = tally.HeroDamage(b, isAlly).CompareTo(tally.HeroDamage(a, isAlly));
            if (byDamage != 0) return byDamage;
            int byKills = tally.HeroKills(b, isAlly).CompareTo(tally.HeroKills(a, isAlly));
            return byKills != 0 ? byKills : a.CompareTo(b);
        });
        return list;
    }

    /// <summary>Whole damage points with thousands grouped: "1,234".</summary>
    public static string FormatDamage(float damage) => MathF.Round(damage).ToString("#,0", CultureInfo.InvariantCulture);

    public void Fill(MatchTally tally, IReadOnlyList<HeroData> heroes)
    {
        FillSide(Ally, tally, heroes, true);
        FillSide(Enemy, tally, heroes, false);
        FillMostValuable(tally, heroes);
    }

    private void FillSide(SummarySide side, MatchTally tally, IReadOnlyList<HeroData> heroes, bool isAlly)
    {
        var shown = HeroesOf(tally, isAlly, heroes.Count);
        int best = tally.MostValuableHero(isAlly);
        side.NoHeroes?.GameObject.SetActive(shown.Count == 0);
        if (side.NoHeroes is not null) side.NoHeroes.Text = NoHeroesText;
        for (int i = 0; i < side.Rows.Length; i++)
        {
            var row = side.Rows[i];
            bool used = i < shown.Count;
            row.Root?.SetActive(used);
            if (!used) continue;
            int h = shown[i];
            var hero = heroes[h];
            SetText(row.Name, hero.DisplayName, h == best ? ValuableColour : NameColour);
            SetText(row.Damage, FormatDamage(tally.HeroDamage(h, isAlly)));
            SetText(row.Kills, tally.HeroKills(h, isAlly).ToString(CultureInfo.InvariantCulture));
            SetText(row.Casts, tally.Casts(h, isAlly).ToString(CultureInfo.InvariantCulture));
            if (row.Portrait is not null) row.Portrait.Sprite = PortraitOf?.Invoke(hero);
        }
    }

    /// <summary>The match's most valuable hero: the better of the two sides' best (more damage, then kills; the player's on a tie).</summary>
    public static (int hero, bool isAlly) MostValuable(MatchTally tally)
    {
        int ally = tally.MostValuableHero(true), enemy = tally.MostValuableHero(false);
        if (enemy < 0) return (ally, true);
        if (ally < 0) return (enemy, false);
        float a = tally.HeroDamage(ally, true), e = tally.HeroDamage(enemy, false);
        bool allyWins = a > e || (a == e && tally.HeroKills(ally, true) >= tally.HeroKills(enemy, false));
        return allyWins ? (ally, true) : (enemy, false);
    }

    private void FillMostValuable(MatchTally tally, IReadOnlyList<HeroData> heroes)
    {
        var (h, isAlly) = MostValuable(tally);
        bool any = h >= 0 && h < heroes.Count;
        MostValuablePortrait?.GameObject.SetActive(any);
        if (!any)
        {
            SetText(MostValuableName, NoValuableText, NameColour);
            SetText(MostValuableFigures, "");
            return;
        }
        var hero = heroes[h];
        SetText(MostValuableName, $"{hero.DisplayName} ({(isAlly ? YoursText : TheirsText)})", isAlly ? AllyColour : EnemyColour);
        int kills = tally.HeroKills(h, isAlly);
        SetText(MostValuableFigures, $"{FormatDamage(tally.HeroDamage(h, isAlly))} damage and {kills.ToString(CultureInfo.InvariantCulture)} {(kills == 1 ? "kill" : "kills")}");
        if (MostValuablePortrait is not null) MostValuablePortrait.Sprite = PortraitOf?.Invoke(hero);
    }

    private static void SetText(Label? label, string text, Color? colour = null)
    {
        if (label is null) return;
        label.Text = text;
        if (colour is { } c) label.Color = c;
    }
}
