using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

/// <summary>
/// The registry's walkers that are not in the battle: deactivated, kept with their visual, handed out again at
/// the next spawn of the same visual. Building a walker allocates its whole tree, so a battle warms the pool for
/// its decks before it starts and builds more only past that; the registry owns the pool, so it goes with the scene.
/// </summary>
public sealed class WalkerPool
{
    // By the content key of the visual the walkers carry ("" for none), so a reuse keeps its tree.
    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);
    private readonly Func<Vector3, MovingCharacterUnit> build;

    private sealed class Kind
    {
        public readonly Stack<MovingCharacterUnit> Free = new(32);
        public int InUse;
        public int Peak;
    }

    internal WalkerPool(Func<Vector3, MovingCharacterUnit> build) => this.build = build;

    /// <summary>Walkers built since the pool was made (warm-up included).</summary>
    public int Built { get; private set; }

    /// <summary>Walkers handed out again instead of built.</summary>
    public int Reused { get; private set; }

    /// <summary>Free walkers of every visual.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var kind in kinds.Values) n += kind.Free.Count;
            return n;
        }
    }

    /// <summary>The most walkers of that visual on the field at once since the pool was made.</summary>
    public int PeakInUse(BaseUnitData data, bool isAlly) => kinds.TryGetValue(data.GetPrefab(isAlly) ?? "", out var k) ? k.Peak : 0;

    /// <summary>Builds walkers with the visual of <paramref name="data"/> on that side until <paramref name="count"/> are free.</summary>
    public void Warm(BaseUnitData data, bool isAlly, int count)
    {
        var kind = KindOf(data.GetPrefab(isAlly));
        while (kind.Free.Count < count)
        {
            var walker = build(Vector3.Zero);
            walker.BuildVisual(data, isAlly);
            walker.PrepareLives();
            walker.GameObject.SetActive(false);
            Built++;
            kind.Free.Push(walker);
        }
    }

    /// <summary>A free walker that carries this visual, placed and active, or a new one.</summary>
    internal MovingCharacterUnit Take(BaseUnitData data, bool isAlly, Vector3 position)
    {
        var kind = KindOf(data.GetPrefab(isAlly));
        if (++kind.InUse > kind.Peak) kind.Peak = kind.InUse;
        while (kind.Free.Count > 0)
        {
            var walker = kind.Free.Pop();
            if (walker == null) continue;
            walker.Transform.Position = position;
            walker.GameObject.SetActive(true);
            Reused++;
            return walker;
        }
        Built++;
        return build(position);
    }

    /// <summary>Takes a walker out of the battle: its per-life state is cleared and it waits, inactive, for its next spawn.</summary>
    internal void Release(MovingCharacterUnit walker)
    {
        if (walker == null || !walker.GameObject.ActiveSelf) return;
        walker.EndLife();
        walker.GameObject.SetActive(false);
        var kind = KindOf(walker.VisualKey);
        if (kind.InUse > 0) kind.InUse--;
        kind.Free.Push(walker);
    }

    private Kind KindOf(string? key)
    {
        key ??= "";
        if (!kinds.TryGetValue(key, out var kind))
        {
            kind = new Kind();
            kinds.Add(key, kind);
        }
        return kind;
    }
}
