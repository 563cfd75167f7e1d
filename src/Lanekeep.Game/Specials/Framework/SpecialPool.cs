using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Specials;

/// <summary>
/// Finished casts of the classes that can start over, kept per class name under one parent and handed out again,
/// so a cast mid-battle builds nothing. A class that cannot start over (or an object still online) is destroyed
/// as before.
/// </summary>
public sealed class SpecialPool
{
    private readonly Transform parent;
    private readonly Dictionary<string, Stack<SpecialAttackData>> idle = new(StringComparer.Ordinal);

    public SpecialPool(Transform parent) => this.parent = parent;

    /// <summary>Finished casts waiting for reuse, of every class.</summary>
    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var (_, stack) in idle) n += stack.Count;
            return n;
        }
    }

    public int IdleOf(string className) => idle.TryGetValue(className, out var s) ? s.Count : 0;

    /// <summary>A finished cast of the class started over, or a new one; the definition applied, not initialised.</summary>
    public SpecialAttackData Take(SpecialAttackDefinition definition, Vector3 position)
    {
        if (idle.TryGetValue(definition.ClassName, out var stack))
        {
            while (stack.Count > 0)
            {
                var reused = stack.Pop();
                if (reused == null) continue;
                if (reused.WaitsHidden)
                {
                    reused.Transform.SetAsLastSibling();
                    reused.GameObject.SetActive(true);
                }
                reused.Transform.Position = position;
                reused.Transform.Rotation = 0f;
                reused.ApplyDefinition(definition);
                return reused;
            }
        }
        return SpecialRegistry.Create(definition, position, parent);
    }

    /// <summary>Takes a finished cast back; false when it cannot start over and should be destroyed.</summary>
    public bool Retire(SpecialAttackData special)
    {
        if (special == null || special.Transform.Parent != parent || special.Definition is not { } definition) return false;
        if (!special.Retire()) return false;
        if (!idle.TryGetValue(definition.ClassName, out var stack))
        {
            stack = new Stack<SpecialAttackData>(4);
            idle[definition.ClassName] = stack;
        }
        if (special.WaitsHidden) special.GameObject.SetActive(false);
        stack.Push(special);
        return true;
    }

    /// <summary>
    /// Builds casts of the definition's class until <paramref name="count"/> wait. Only against the computer (an
    /// online cast keeps its network view and is never reused), and none for a class that cannot start over.
    /// </summary>
    public void Warm(SpecialAttackDefinition definition, int count)
    {
        if (!SpecialRegistry.IsBuilt(definition.ClassName) || !SpecialField.Resolve().IsVsAI) return;
        SpecialSounds.Prepare();
        while (IdleOf(definition.ClassName) < count)
        {
            var built = SpecialRegistry.Create(definition, parent.Position, parent);
            // As its first cast would against the computer.
            if (!built.KeepsViewAgainstComputer) built.RemoveNetworkView();
            built.WarmParts();
            if (!Retire(built))
            {
                EngineObject.Destroy(built.GameObject);
                return;
            }
        }
    }
}
