using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

/// <summary>
/// The registry's walkers that are not in the battle: deactivated, kept with their visual, handed out again at
/// the next spawn of the same visual. A battle builds walkers only while it reaches a new peak; the registry
/// owns the pool, so it goes with the scene.
/// </summary>
public sealed class WalkerPool
{
    // Free walkers by the content key of the visual they carry ("" for none), so a reuse keeps its tree.
    private readonly Dictionary<string, Stack<MovingCharacterUnit>> free = new(StringComparer.Ordinal);
    private readonly Func<Vector3, MovingCharacterUnit> build;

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
            foreach (var stack in free.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>Builds walkers with the visual of <paramref name="data"/> on that side until <paramref name="count"/> are free.</summary>
    public void Warm(BaseUnitData data, bool isAlly, int count)
    {
        var stack = StackFor(data.GetPrefab(isAlly));
        while (stack.Count < count)
        {
            var walker = build(Vector3.Zero);
            walker.BuildVisual(data, isAlly);
            walker.GameObject.SetActive(false);
            Built++;
            stack.Push(walker);
        }
    }

    /// <summary>A free walker that carries this visual, placed and active, or a new one.</summary>
    internal MovingCharacterUnit Take(BaseUnitData data, bool isAlly, Vector3 position)
    {
        if (free.TryGetValue(data.GetPrefab(isAlly) ?? "", out var stack) && stack.Count > 0)
        {
            var walker = stack.Pop();
            if (walker != null)
            {
                walker.Transform.Position = position;
                walker.GameObject.SetActive(true);
                Reused++;
                return walker;
            }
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
        StackFor(walker.VisualKey).Push(walker);
    }

    private Stack<MovingCharacterUnit> StackFor(string? key)
    {
        key ??= "";
        if (!free.TryGetValue(key, out var stack))
        {
            stack = new Stack<MovingCharacterUnit>();
            free.Add(key, stack);
        }
        return stack;
    }
}
