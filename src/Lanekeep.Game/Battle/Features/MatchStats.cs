using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The battle's ledger: knows which roster entry each unit kind belongs to and sums every hit, kill, placement,
/// merge and cast of the running match into its <see cref="MatchTally"/>. Counts only while the match runs.
/// </summary>
public sealed class MatchStats : BattleFeature, IDamageLedger
{
    internal Castles Castles = null!;
    internal MatchFlow Flow = null!;

    private readonly Dictionary<BaseUnitData, DamageSource> allyOwners = new(ReferenceEqualityComparer.Instance);
    private DataManager? ownersFrom;

    public MatchTally Tally { get; private set; } = new();

    private bool Counting => Constants.CurrentSceneType == SceneTypeEnum.PVP && !Outcome.IsResultScreenVisible;

    /// <summary>Starts a fresh tally (a new match in the same scene).</summary>
    public void ResetTally() => Tally = new MatchTally();

    public DamageSource SourceOf(BaseUnitData data, bool isAlly)
    {
        if (!ReferenceEquals(ownersFrom, GameData)) IndexOwners();
        if (!allyOwners.TryGetValue(data, out var s)) return default;
        return new DamageSource(s.Kind, s.Index, isAlly);
    }

    private void IndexOwners()
    {
        allyOwners.Clear();
        ownersFrom = GameData;
        if (GameData is null) return;
        var heroes = GameData.V2HeroDatas;
        // Walking units first, so a character that doubles as another hero's creep still names its own hero.
        for (int i = 0; i < heroes.Count; i++)
            if (heroes[i].PassiveSpawnData is { } creep) allyOwners[creep] = new DamageSource(DamageSourceKind.Hero, i, true);
        for (int i = 0; i < heroes.Count; i++)
            if (heroes[i].UnitData is { } unit) allyOwners[unit] = new DamageSource(DamageSourceKind.Hero, i, true);
        var towers = GameData.V2TowerDatas;
        for (int i = 0; i < towers.Count; i++)
            if (towers[i].UnitData is { } unit) allyOwners[unit] = new DamageSource(DamageSourceKind.Tower, i, true);
        if (GameData.V2ArcherData is { } archer) allyOwners[archer] = new DamageSource(DamageSourceKind.Archer, 0, true);
    }

    public void OnUnitHit(in DamageSource source, float amount, bool killed)
    {
        if (Counting) Tally.AddUnitHit(source, amount, killed);
    }

    public void OnCastleHit(in DamageSource source, float amount)
    {
        if (Counting) Tally.AddCastleHit(source, amount);
    }

    public void OnPlaced(in DamageSource source)
    {
        if (Counting) Tally.AddPlacement(source);
    }

    public void OnMerged(in DamageSource source)
    {
        if (Counting) Tally.AddMerge(source);
    }

    public void OnCast(in DamageSource source)
    {
        if (Counting) Tally.AddCast(source);
    }

    protected override void Update()
    {
        if (Castles is null || Constants.CurrentSceneType != SceneTypeEnum.PVP) return;
        if (Outcome.IsResultScreenVisible)
        {
            if (Tally.EndSeconds == 0f && Flow is not null) Tally.EndSeconds = MathF.Max(Flow.CurrentTime, 1e-3f);
            return;
        }
        Tally.NoteCastles(Castles.AllyCastleHP, Castles.EnemyCastleHP);
    }
}
