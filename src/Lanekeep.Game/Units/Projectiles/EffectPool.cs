/*
 * Lends impact effects from one stack per key and instantiates a visual only when that stack
 * yields nothing usable. Build stamps each effect with this pool and its key, which Return needs
 * to pick the stack. An effect must be returned once per use, since Return pushes it without
 * looking for duplicates.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Units.Projectiles;

/// <summary>Impact effects by key, reused: a finished effect deactivates itself and waits for the next landing.</summary>
public sealed class EffectPool
{
    private readonly Dictionary<string, Stack<PooledEffect>> free = new(StringComparer.Ordinal);

    public int FreeCount(string key) => free.TryGetValue(key, out var s) ? s.Count : 0;

    public GameObject? Spawn(string key, Vector3 position, int tier, float scale)
    {
        PooledEffect? effect = null;
        // Popped entries that equal null are dropped for good; the search goes on until one is
        // usable or the stack is empty.
        if (free.TryGetValue(key, out var stack))
            while (stack.Count > 0 && effect == null) effect = stack.Pop();
        if (effect == null)
        {
            effect = Build(key, position);
            if (effect is null) return null;
        }
        var obj = effect.GameObject;
        // A reused effect still carries its last landing's position, scale and tier, so these are
        // set before the restart.
        obj.Transform.Position = position;
        effect.BaseScale = scale;
        obj.GetComponentInChildren<SpriteResolverChanger>(includeInactive: true)?.Resolve(TierLabels.Of(tier));
        effect.Restart();
        return obj;
    }

    /// <summary>Builds hidden effects of <paramref name="key"/> until <paramref name="count"/> wait in the pool.</summary>
    public void Warm(string key, int count)
    {
        // Each Return raises the count by one: asking for 3 with 1 waiting builds 2. A failed
        // build must leave the loop, as the count would never rise.
        while (FreeCount(key) < count)
        {
            var effect = Build(key, Vector3.Zero);
            if (effect is null) return;
            effect.Park();
            Return(effect);
        }
    }

    private PooledEffect? Build(string key, Vector3 position)
    {
        var go = UnitVisuals.InstantiateVisual(key, null, position);
        if (go is null) return null;
        var effect = go.GetComponent<PooledEffect>() ?? go.AddComponent<PooledEffect>();
        effect.Pool = this;
        effect.Key = key;
        return effect;
    }

    internal void Return(PooledEffect effect)
    {
        if (!free.TryGetValue(effect.Key, out var stack))
        {
            stack = new Stack<PooledEffect>(128);
            free[effect.Key] = stack;
        }
        stack.Push(effect);
    }
}
