using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>
/// One match summed up by source: fixed counters per side, kind and roster place, so adding a hit is an index
/// and an add. A hero's figures are its own (character and walking units) plus its special's.
/// </summary>
public sealed class MatchTally
{
    /// <summary>Roster places kept per kind; a source beyond them is not counted.</summary>
    public const int MaxOwners = 12;

    private const int Kinds = 6;
    private const int Cells = 2 * Kinds * MaxOwners;

    private readonly float[] unitDamage = new float[Cells];
    private readonly float[] castleDamage = new float[Cells];
    private readonly int[] kills = new int[Cells];
    private readonly int[] placements = new int[Cells];
    private readonly int[] merges = new int[Cells];
    private readonly int[] casts = new int[Cells];

    /// <summary>Times the side ahead on castle hit points changed (a tie is no lead).</summary>
    public int LeadChanges { get; private set; }

    /// <summary>Match-clock seconds at the end; 0 until the match ends.</summary>
    public float EndSeconds { get; set; }

    private int leader;

    private static int Cell(in DamageSource s) =>
        s.Kind == DamageSourceKind.None || s.Index >= MaxOwners ? -1 : ((s.IsAlly ? 0 : 1) * Kinds + (int)s.Kind) * MaxOwners + s.Index;

    private static int Cell(DamageSourceKind kind, int index, bool isAlly) => Cell(new DamageSource(kind, index, isAlly));

    public void AddUnitHit(in DamageSource s, float amount, bool killed)
    {
        int c = Cell(s);
        if (c < 0 || !(amount > 0f) && !killed) return;
        if (amount > 0f) unitDamage[c] += amount;
        if (killed) kills[c]++;
    }

    public void AddCastleHit(in DamageSource s, float amount)
    {
        int c = Cell(s);
        if (c >= 0 && amount > 0f) castleDamage[c] += amount;
    }

    public void AddPlacement(in DamageSource s) => Count(placements, s);
    public void AddMerge(in DamageSource s) => Count(merges, s);
    public void AddCast(in DamageSource s) => Count(casts, s);

    private static void Count(int[] counters, in DamageSource s)
    {
        int c = Cell(s);
        if (c >= 0) counters[c]++;
    }

    /// <summary>Follows the castles: a new side ahead after another side was ahead is a lead change.</summary>
    public void NoteCastles(float allyHP, float enemyHP)
    {
        int now = allyHP > enemyHP ? 1 : allyHP < enemyHP ? -1 : 0;
        if (now == 0 || now == leader) return;
        if (leader != 0) LeadChanges++;
        leader = now;
    }

    public float UnitDamage(DamageSourceKind kind, int index, bool isAlly) => Read(unitDamage, kind, index, isAlly);
    public float CastleDamage(DamageSourceKind kind, int index, bool isAlly) => Read(castleDamage, kind, index, isAlly);
    public int Kills(DamageSourceKind kind, int index, bool isAlly) => Read(kills, kind, index, isAlly);
    public int Placements(int hero, bool isAlly) => Read(placements, DamageSourceKind.Hero, hero, isAlly);
    public int Merges(int hero, bool isAlly) => Read(merges, DamageSourceKind.Hero, hero, isAlly);
    public int Casts(int hero, bool isAlly) => Read(casts, DamageSourceKind.HeroSpecial, hero, isAlly);
    public int TowerCasts(int tower, bool isAlly) => Read(casts, DamageSourceKind.TowerSpecial, tower, isAlly);

    /// <summary>Everything of one kind and place: units and castle.</summary>
    public float Damage(DamageSourceKind kind, int index, bool isAlly) => UnitDamage(kind, index, isAlly) + CastleDamage(kind, index, isAlly);

    /// <summary>A hero's whole damage, its special's included.</summary>
    public float HeroDamage(int hero, bool isAlly) => Damage(DamageSourceKind.Hero, hero, isAlly) + Damage(DamageSourceKind.HeroSpecial, hero, isAlly);

    public int HeroKills(int hero, bool isAlly) => Kills(DamageSourceKind.Hero, hero, isAlly) + Kills(DamageSourceKind.HeroSpecial, hero, isAlly);

    /// <summary>What one side did to the other's castle, all sources together.</summary>
    public float CastleDamageBy(bool isAlly)
    {
        float sum = 0f;
        int from = (isAlly ? 0 : 1) * Kinds * MaxOwners;
        for (int i = from; i < from + Kinds * MaxOwners; i++) sum += castleDamage[i];
        return sum;
    }

    /// <summary>The side's hero with the most damage (kills break a tie); -1 when none dealt any.</summary>
    public int MostValuableHero(bool isAlly)
    {
        int best = -1;
        float bestDamage = 0f;
        int bestKills = 0;
        for (int h = 0; h < MaxOwners; h++)
        {
            float d = HeroDamage(h, isAlly);
            int k = HeroKills(h, isAlly);
            if (d > bestDamage || (d == bestDamage && d > 0f && k > bestKills))
            {
                best = h;
                bestDamage = d;
                bestKills = k;
            }
        }
        return best;
    }

    private static T Read<T>(T[] counters, DamageSourceKind kind, int index, bool isAlly)
    {
        int c = index < 0 ? -1 : Cell(kind, index, isAlly);
        return c < 0 ? default! : counters[c];
    }
}
