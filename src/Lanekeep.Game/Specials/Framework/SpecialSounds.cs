using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Specials;

/// <summary>Ability sounds by key; silent where no audio manager runs (tests, bare sandboxes).</summary>
public static class SpecialSounds
{
    private static readonly HostScoped<List<string>?> played = new(null);

    /// <summary>Keys asked for on this host, oldest first, so headless checks can see which sounds a cast chose.</summary>
    public static IReadOnlyList<string> Played => played.Value ?? (IReadOnlyList<string>)Array.Empty<string>();

    // The most keys kept for the checks.
    private const int Kept = 256;

    /// <summary>Makes this host's list of played keys at its full size, ahead of the first cast.</summary>
    public static void Prepare() => played.Value ??= new List<string>(Kept);

    public static void Play(string key)
    {
        Prepare();
        var list = played.Value!;
        if (list.Count < Kept) list.Add(key);
        EnsureSource(key);
        AudioManager.PlaySound(key);
    }

    // The battle's sound player lists the interface sounds; ability sounds get their source on first use.
    private static void EnsureSource(string key)
    {
        var am = AudioManager.Instance;
        if (am is null || am[key] is not null) return;
        var src = new GameObject(key, am.Transform).AddComponent<AudioSource>();
        src.ClipName = key;
        src.OutputGroup = AudioMixer.SfxGroup;
    }

    /// <summary>Fades a playing sound out, then stops it and restores its volume for the next cast.</summary>
    public static void FadeOut(string key, float seconds)
    {
        var am = AudioManager.Instance;
        var src = am?[key];
        if (am is null || src is null || !src.IsPlaying) return;
        am.FadeOutAudio(src, seconds, () =>
        {
            src.Stop();
            src.Volume = 1f;
        });
    }
}
