using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

/// <summary>
/// Plays attack sounds by key. Seam: the game's audio manager registers itself as <see cref="Player"/>; until
/// then, and for unknown keys, nothing plays.
/// </summary>
public static class UnitSounds
{
    private static readonly HostScoped<ISoundKeyPlayer?> player = new(null);

    public static ISoundKeyPlayer? Player
    {
        get => player.Value;
        set => player.Value = value;
    }

    public static void Play(string key) => player.Value?.Play(key);
}

/// <summary>Plays a named sound if the key is known; unknown keys are skipped.</summary>
public interface ISoundKeyPlayer
{
    void Play(string key);
}
