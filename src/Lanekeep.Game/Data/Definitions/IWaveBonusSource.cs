namespace Lanekeep.Game.Data;

/// <summary>A wave-mode bonus by name as a fraction. Seam: the wave mode's bonus manager provides this.</summary>
public interface IWaveBonusSource
{
    float GetBonus(string bonusName);
}
