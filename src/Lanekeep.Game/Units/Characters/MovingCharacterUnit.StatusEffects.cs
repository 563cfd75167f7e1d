using System.Numerics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

// Stun, slow and knockback live in their own type; the unit keeps the entry points the abilities call.
public partial class MovingCharacterUnit
{
    private UnitStatusEffects? statusEffects;

    // The sets of the last lives, oldest first: a life takes over one none of whose expiries is still to come,
    // else it makes a new set, which takes over the latest one's finished push. A few are kept, since a life can
    // end before its effects' expiries have run; one more drops the oldest.
    private const int KeptEffectSets = 4;
    private readonly UnitStatusEffects?[] endedEffects = new UnitStatusEffects?[KeptEffectSets];
    private int endedCount;

    private UnitStatusEffects Effects => statusEffects ??= NextEffects();

    private UnitStatusEffects NextEffects()
    {
        for (int i = 0; i < endedCount; i++)
        {
            var kept = endedEffects[i]!;
            if (!kept.CanStartOver) continue;
            DropEnded(i);
            return kept.StartOver();
        }
        return new UnitStatusEffects(this, endedCount > 0 ? endedEffects[endedCount - 1] : null);
    }

    // A life's set, cut off, waits for a later life.
    private void KeepEnded(UnitStatusEffects set)
    {
        if (endedCount == KeptEffectSets) DropEnded(0);
        endedEffects[endedCount++] = set;
    }

    private void DropEnded(int index)
    {
        for (int i = index; i < endedCount - 1; i++) endedEffects[i] = endedEffects[i + 1];
        endedEffects[--endedCount] = null;
    }

    public void ActivateStatusEffect(StatusEffectBase? effect, Vector2 effectPosition) => Effects.Activate(effect, effectPosition);

    public void RemoveStatusEffect(StatusEffectBase? effect) => Effects.Remove(effect);

    /// <summary>A knockback holds the unit: from its push's start until the effect ends.</summary>
    public bool IsKnockedBack => statusEffects?.IsKnockedBack ?? false;
}
