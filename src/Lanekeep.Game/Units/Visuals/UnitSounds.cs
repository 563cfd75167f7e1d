using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Units;

/// <summary>Attack sounds by key, through the run's audio manager; unknown keys and a missing manager are skipped.</summary>
public static class UnitSounds
{
    public static void Play(string key) => AudioManager.PlaySound(key);
}
