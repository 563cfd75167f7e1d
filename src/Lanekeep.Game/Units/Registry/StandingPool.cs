using System.Numerics;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

/// <summary>
/// The registry's standing attackers (placed heroes) that left the field: inactive, kept with their visual and
/// handed out again to the next placement of the same visual, so a placement builds no tree once the battle has
/// had one of that hero on that side.
/// </summary>
public sealed class StandingPool
{
    private readonly Dictionary<string, Stack<AttackingUnitCharacter>> free = new(StringComparer.Ordinal);

    /// <summary>Standing attackers handed out again instead of built.</summary>
    public int Reused { get; private set; }

    /// <summary>Free standing attackers of every visual.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var stack in free.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>Free standing attackers with the visual of <paramref name="data"/> on that side.</summary>
    public int FreeOf(BaseUnitData data, bool isAlly) => free.TryGetValue(data.GetPrefab(isAlly) ?? "", out var s) ? s.Count : 0;

    /// <summary>A free one that carries the visual of <paramref name="data"/> on that side, placed and active; null when none.</summary>
    internal AttackingUnitCharacter? Take(BaseUnitData data, bool isAlly, Vector3 position)
    {
        if (!free.TryGetValue(data.GetPrefab(isAlly) ?? "", out var stack)) return null;
        while (stack.Count > 0)
        {
            var unit = stack.Pop();
            // Cleared away with the field while it waited.
            if (unit == null) continue;
            unit.Transform.Position = position;
            unit.GameObject.SetActive(true);
            Reused++;
            return unit;
        }
        return null;
    }

    internal void Add(AttackingUnitCharacter unit)
    {
        string key = unit.VisualKey ?? "";
        if (!free.TryGetValue(key, out var stack)) free.Add(key, stack = new Stack<AttackingUnitCharacter>(4));
        stack.Push(unit);
    }
}
