using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Data;

/// <summary>Castle mana with the battle's refusal notice; what a hero's cast asks of the battle.</summary>
internal sealed class FakeCastleMana : ICastleMana
{
    public float Mana;
    public readonly List<string> Notices = new();

    public bool ModifyCastleMP(float amount)
    {
        if (amount > Mana)
        {
            Notices.Add("Need More Mana!");
            return false;
        }
        Mana -= amount;
        return true;
    }
}
