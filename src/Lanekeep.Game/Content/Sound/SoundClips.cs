using Lanekeep.Engine.Audio;

namespace Lanekeep.Game.Content.Sound;

/// <summary>Puts the synthesised sounds into the host's clip library under their keys.</summary>
public static class SoundClips
{
    public static void Register(AudioClipLibrary library, SoundBook book)
    {
        foreach (var key in book.Keys)
        {
            var s = book.Get(key);
            library.Add(new AudioClip(key, s.Samples, s.SampleRate));
        }
    }
}
