using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

// Where walkers come from and where they go: the pool at spawn, the pool again at the end of a life.
public sealed partial class UnitManager
{
    private WalkerPool? pool;

    /// <summary>Walkers out of the battle, waiting for their next spawn.</summary>
    public WalkerPool Pool => pool ??= new WalkerPool(BuildWalker);

    private StandingPool? standing;

    /// <summary>Standing attackers (placed heroes) off the field, waiting for their next placement.</summary>
    public StandingPool Standing => standing ??= new StandingPool();

    // Placed heroes taken off this frame: out of the sets and into the pool when the removals run.
    private readonly List<AttackingUnitCharacter> leavingStanding = new();

    /// <summary>
    /// Takes a placed hero's standing attacker off the field: its placement ends now (inactive, its shots in flight
    /// land on no one's behalf), it leaves its set with the frame's removals and is then handed to the next placement
    /// of the same visual. Anything that is not one of this registry's standing attackers is destroyed.
    /// </summary>
    public void RetireStanding(AttackingUnitCharacter unit)
    {
        if (unit == null) return;
        if (unit is MovingCharacterUnit || unit.GetType() != typeof(AttackingUnitCharacter) || unit.Transform.Parent != Transform)
        {
            Destroy(unit.GameObject);
            return;
        }
        if (!unit.GameObject.ActiveSelf) return;
        unit.EndPlacement();
        unit.GameObject.SetActive(false);
        leavingStanding.Add(unit);
    }

    /// <summary>Builds standing attackers with the visual of <paramref name="data"/> on that side until <paramref name="count"/> are free.</summary>
    /// <summary>Room in a side's set for the units warmed for it, so spawns up to that many never grow it.</summary>
    public void ReserveSide(bool isAlly, int count) => SideSet(isAlly).Reserve(count);

    public void WarmStanding(BaseUnitData data, bool isAlly, int count)
    {
        while (Standing.FreeOf(data, isAlly) < count)
        {
            var go = AttackingUnitPrefab is { } template ? template.Instantiate(Vector3.Zero) : new GameObject("AttackingUnit");
            var unit = go.GetComponent<AttackingUnitCharacter>() ?? go.AddComponent<AttackingUnitCharacter>();
            go.Transform.SetParent(Transform, worldPositionStays: true);
            unit.BuildVisual(data, isAlly);
            unit.CharacterAnimator?.PrepareEventReceivers();
            go.SetActive(false);
            Standing.Add(unit);
        }
    }

    private void PoolLeavingStanding()
    {
        for (int i = 0; i < leavingStanding.Count; i++)
        {
            var unit = leavingStanding[i];
            if (unit == null) continue;
            SideSet(unit.IsAlly).Remove(unit);
            Standing.Add(unit);
        }
        leavingStanding.Clear();
    }

    private void Retire(AttackingUnitCharacter unit)
    {
        if (unit == null) return;
        if (unit is MovingCharacterUnit walker) Pool.Release(walker);
        else Destroy(unit.GameObject);
    }

    private AttackingUnitCharacter Instantiate(BaseUnitData data, bool isStationary, bool isAlly, Vector3 position)
    {
        if (!isStationary) return Pool.Take(data, isAlly, position);
        if (Standing.Take(data, isAlly, position) is { } reused) return reused;
        var go = AttackingUnitPrefab is { } template ? template.Instantiate(position) : new GameObject("AttackingUnit") { Transform = { Position = position } };
        return go.GetComponent<AttackingUnitCharacter>() ?? go.AddComponent<AttackingUnitCharacter>();
    }

    private MovingCharacterUnit BuildWalker(Vector3 position)
    {
        var go = MovingUnitPrefab is { } template ? template.Instantiate(position) : new GameObject("MovingUnit") { Transform = { Position = position } };
        var walker = go.GetComponent<MovingCharacterUnit>() ?? go.AddComponent<MovingCharacterUnit>();
        // Under the registry from the start, so a pooled walker goes with the scene.
        go.Transform.SetParent(Transform, worldPositionStays: true);
        return walker;
    }

    public void ClearEnemies()
    {
        for (int i = 0; i < EnemyCharacterList.Count; i++)
        {
            var unit = EnemyCharacterList[i];
            if (unit is MovingCharacterUnit walker) ClearAway(walker);
            else if (unit != null) Destroy(unit.GameObject);
        }
        EnemyCharacterList.Clear();
    }

    public void ClearPlayerSpawns()
    {
        var copy = RentBuffer();
        AllyCharacterList.CopyTo(copy);
        for (int i = 0; i < copy.Count; i++)
        {
            if (copy[i] is not MovingCharacterUnit walker) continue;
            var unit = copy[i];
            AllyCharacterList.Remove(unit);
            if (walker != null) ClearAway(walker);
        }
        ReturnBuffer(copy);
    }

    // A walker cleared away in the middle of its death still has its removal and retirement pending. They were
    // asked for by the life that ends here: they go with it, or they would take the next life off the field.
    private void ClearAway(MovingCharacterUnit walker)
    {
        DestroyList.Remove(walker);
        for (int i = DisableCalls.Count - 1; i >= 0; i--)
            if (ReferenceEquals(DisableCalls[i].Unit, walker)) DisableCalls.RemoveAt(i);
        Pool.Release(walker);
    }
}
