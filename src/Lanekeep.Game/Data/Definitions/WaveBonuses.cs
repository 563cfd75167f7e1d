using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game.Data;

/// <summary>The current host's wave-mode bonuses; 0 everywhere outside the wave mode.</summary>
public static class WaveBonuses
{
    /// <summary>True while a wave-mode bonus manager exists.</summary>
    public static bool IsActive => GameHost.CurrentOrNull?.Services.TryGet<IWaveBonusSource>(out _) == true;

    public static float Get(string bonusName)
    {
        if (string.IsNullOrEmpty(bonusName)) return 0f;
        if (GameHost.CurrentOrNull?.Services.TryGet<IWaveBonusSource>(out var s) != true) return 0f;
        return s!.GetBonus(bonusName);
    }
}
