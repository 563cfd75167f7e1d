/*
 * Answers from a dictionary the test fills; a name not in it gives 0.
 */
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Data;

internal sealed class FakeWaveBonuses : IWaveBonusSource
{
    public readonly Dictionary<string, float> Bonus = new();

    public float GetBonus(string bonusName) => Bonus.TryGetValue(bonusName, out var b) ? b : 0f;
}
