/*
 * Carries one battle's outcome from the worker process that played it to the parent process that
 * reports on it. BattlePlayer fills a record, ToCsv turns it into a row, and FromCsv rebuilds the
 * record from that row. Header, ToCsv and FromCsv share one column order: 17 fixed columns, then
 * six per hero, local side first. A column added or moved in one of them has to change in all
 * three.
 */
using System.Globalization;
using System.Text;

namespace Lanekeep.Balance;

/// <summary>What one battle came to, flat enough for a CSV row. Hero figures are indexed [side, hero]: side 0 the local player.</summary>
public sealed class BattleRecord
{
    public const int Heroes = 6;

    public BattleCase Case = null!;
    public string Result = "";      // Won, Draw, Lost (local view)
    /// <summary>
    /// Set when both castles still have HP at the end; it is not derived from Result.
    /// </summary>
    public bool TimedOut;
    public float Seconds;
    public float AllyStartHP, EnemyStartHP, AllyEndHP, EnemyEndHP;
    public bool AllyCastleHit, EnemyCastleHit;
    public int LeadChanges;
    public readonly int[,] Placements = new int[2, Heroes], Merges = new int[2, Heroes], Casts = new int[2, Heroes];
    public readonly float[,] Damage = new float[2, Heroes], SpecialDamage = new float[2, Heroes];
    public readonly int[,] Kills = new int[2, Heroes];
    public readonly float[] TowerDamage = new float[2], ArcherDamage = new float[2];

    public static string Header()
    {
        var sb = new StringBuilder("seed,opponent,deck,result,timed_out,seconds,ally_start_hp,enemy_start_hp,ally_end_hp,enemy_end_hp,ally_castle_hit,enemy_castle_hit,lead_changes,ally_tower_damage,enemy_tower_damage,ally_archer_damage,enemy_archer_damage");
        foreach (var side in new[] { "ally", "enemy" })
            for (int h = 0; h < Heroes; h++)
                sb.Append(CultureInfo.InvariantCulture, $",{side}{h}_placed,{side}{h}_merges,{side}{h}_casts,{side}{h}_damage,{side}{h}_special_damage,{side}{h}_kills");
        return sb.ToString();
    }

    public string ToCsv()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // The invariant culture keeps a decimal comma from splitting a field. Formatting also
        // rounds: castle HP loses its fraction, so the parent's records hold slightly coarser
        // figures than the worker's.
        sb.Append(c, $"{Case.Seed},{Case.Opponent},{Case.DeckName},{Result},{(TimedOut ? 1 : 0)},{Seconds:0.00},{AllyStartHP:0},{EnemyStartHP:0},{AllyEndHP:0},{EnemyEndHP:0},{(AllyCastleHit ? 1 : 0)},{(EnemyCastleHit ? 1 : 0)},{LeadChanges},{TowerDamage[0]:0.0},{TowerDamage[1]:0.0},{ArcherDamage[0]:0.0},{ArcherDamage[1]:0.0}");
        for (int s = 0; s < 2; s++)
            for (int h = 0; h < Heroes; h++)
                sb.Append(c, $",{Placements[s, h]},{Merges[s, h]},{Casts[s, h]},{Damage[s, h]:0.0},{SpecialDamage[s, h]:0.0},{Kills[s, h]}");
        return sb.ToString();
    }

    /// <summary>
    /// The row carries only the case's key parts, so trophies and deck come from the dictionary; a
    /// key missing there throws.
    /// </summary>
    public static BattleRecord FromCsv(string line, Dictionary<string, BattleCase> cases)
    {
        var f = line.Split(',');
        var c = CultureInfo.InvariantCulture;
        var r = new BattleRecord
        {
            Case = cases[$"{f[0]}-{f[1]}-{f[2]}"],
            Result = f[3], TimedOut = f[4] == "1", Seconds = float.Parse(f[5], c),
            AllyStartHP = float.Parse(f[6], c), EnemyStartHP = float.Parse(f[7], c), AllyEndHP = float.Parse(f[8], c), EnemyEndHP = float.Parse(f[9], c),
            AllyCastleHit = f[10] == "1", EnemyCastleHit = f[11] == "1", LeadChanges = int.Parse(f[12], c),
        };
        r.TowerDamage[0] = float.Parse(f[13], c); r.TowerDamage[1] = float.Parse(f[14], c);
        r.ArcherDamage[0] = float.Parse(f[15], c); r.ArcherDamage[1] = float.Parse(f[16], c);
        // Hero columns start after the fixed ones, at 17 + 36 * side + 6 * hero: enemy hero 2
        // begins at 17 + 36 + 12 = 65. The reads below must keep ToCsv's order, since each one
        // advances i.
        int i = 17;
        for (int s = 0; s < 2; s++)
            for (int h = 0; h < Heroes; h++)
            {
                r.Placements[s, h] = int.Parse(f[i++], c); r.Merges[s, h] = int.Parse(f[i++], c); r.Casts[s, h] = int.Parse(f[i++], c);
                r.Damage[s, h] = float.Parse(f[i++], c); r.SpecialDamage[s, h] = float.Parse(f[i++], c); r.Kills[s, h] = int.Parse(f[i++], c);
            }
        return r;
    }
}
