namespace Lanekeep.Game.Data;

/// <summary>The local castle's mana, which a hero's cast spends.</summary>
public interface ICastleMana
{
    /// <summary>Spends <paramref name="amount"/> if held (equal succeeds); otherwise shows the mana text and returns false.</summary>
    bool ModifyCastleMP(float amount);
}
