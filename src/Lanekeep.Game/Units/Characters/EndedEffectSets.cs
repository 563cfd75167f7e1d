namespace Lanekeep.Game.Units;

/// <summary>
/// A walker's status-effect sets of its last lives, oldest first. A life takes over one none of whose expiries is
/// still to come, else it makes a new set, which takes over the latest one's finished push. A few are kept, since a
/// life can end before its effects' expiries have run; one more drops the oldest.
/// </summary>
internal sealed class EndedEffectSets
{
    private const int Kept = 4;
    private readonly UnitStatusEffects?[] sets = new UnitStatusEffects?[Kept];
    private int count;

    internal bool IsEmpty => count == 0;

    /// <summary>The set for a new life of the unit.</summary>
    internal UnitStatusEffects Next(MovingCharacterUnit unit)
    {
        for (int i = 0; i < count; i++)
        {
            var kept = sets[i]!;
            if (!kept.CanStartOver) continue;
            Drop(i);
            return kept.StartOver();
        }
        return new UnitStatusEffects(unit, count > 0 ? sets[count - 1] : null);
    }

    /// <summary>A life's set, cut off, waits for a later life.</summary>
    internal void Keep(UnitStatusEffects set)
    {
        if (count == Kept) Drop(0);
        sets[count++] = set;
    }

    private void Drop(int index)
    {
        for (int i = index; i < count - 1; i++) sets[i] = sets[i + 1];
        sets[--count] = null;
    }
}
