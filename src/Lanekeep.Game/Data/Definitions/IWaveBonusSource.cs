namespace Lanekeep.Game.Data;

/// <summary>A wave-mode bonus by name as a fraction, provided by the mode that has bonuses; without one every bonus is 0.</summary>
public interface IWaveBonusSource
{
    float GetBonus(string bonusName);
}
