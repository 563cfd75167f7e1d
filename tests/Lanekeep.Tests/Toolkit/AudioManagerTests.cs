/*
 * Checks the audio manager's volume mapping, source lookup, playback, fades and lifetime as a
 * single instance. Manager builds it with one child source per name, and the tests reach those
 * sources through the indexer or the static PlaySound and StopSound. Time moves only when the host
 * is run, so clip ends and fade ends are bracketed by short runs.
 */
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Tests.Toolkit;

public class AudioManagerTests
{
    /// <summary>
    /// Platform services are provided before the manager is created. Each name gets a silent
    /// one-second clip and a child source with the same name, so child order equals argument order
    /// and the index lookup can be checked.
    /// </summary>
    private static AudioManager Manager(HeadlessHost host, params string[] sources)
    {
        PlatformServices.ProvideOffline(host);
        var go = new GameObject("AudioManager");
        var m = go.AddComponent<AudioManager>();
        foreach (var name in sources)
        {
            host.Module<AudioModule>().Library.Add(AudioClip.Silent(name, 1f));
            new GameObject(name, go.Transform).AddComponent<AudioSource>().ClipName = name;
        }
        return m;
    }

    /// <summary>
    /// The mapping is 20 * log10(volume): 0.5 gives -6.02 dB. Zero would give minus infinity and is
    /// held at -80, 2 is clamped to full volume, and NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(2f, 0f)]
    [InlineData(float.NaN, -80f)]
    public void Volumes_map_onto_the_mixer_in_decibels(float volume, float db)
    {
        using var host = new HeadlessHost();
        var m = Manager(host);
        m.MusicVolume = volume;
        m.SFXVolume = volume;
        var mixer = host.Module<AudioModule>().Mixer;
        Assert.True(mixer.GetFloat("MusicVolume", out float music));
        Assert.True(mixer.GetFloat("SFXVolume", out float sfx));
        Assert.Equal(db, music, 0.01f);
        Assert.Equal(db, sfx, 0.01f);
    }

    [Fact]
    public void Sources_are_found_by_name_and_index()
    {
        using var host = new HeadlessHost();
        var m = Manager(host, "A", "B");
        Assert.Same(m.Transform.GetChild(1).GameObject.GetComponent<AudioSource>(), m["B"]);
        Assert.Same(m["A"], m[0]);
        Assert.Null(m["Missing"]);
        // An index past the last source gives null, like an unknown name, and does not throw.
        Assert.Null(m[5]);
    }

    [Fact]
    public void PlaySound_does_not_restart_a_playing_sound()
    {
        using var host = new HeadlessHost();
        var m = Manager(host, "Ding");
        AudioManager.PlaySound("Ding");
        host.RunFor(0.6f);
        // The clip lasts 1 s and has played 0.6 s. Had this call restarted it, it would still be
        // playing at 1.1 s, when the next check finds it finished.
        AudioManager.PlaySound("Ding");
        host.RunFor(0.5f);
        Assert.False(m["Ding"]!.IsPlaying);
        AudioManager.PlaySound("Ding");
        Assert.True(m["Ding"]!.IsPlaying);
        AudioManager.StopSound("Ding");
        Assert.False(m["Ding"]!.IsPlaying);
    }

    [Fact]
    public void A_fade_out_starts_from_full_volume_and_ends_on_real_time_while_paused()
    {
        using var host = new HeadlessHost();
        var m = Manager(host, "Music");
        var src = m["Music"]!;
        src.Volume = 0.3f;
        src.Play();
        // Game time stands still from here on, so the fade can finish only on real time.
        Time.TimeScale = 0f;
        bool done = false;
        m.FadeOutAudio(src, 0.5f, () => done = true);
        // The fade sets the volume to full first, although the source was at 0.3.
        Assert.True(src.Volume > 0.9f);
        host.RunFor(0.45f);
        Assert.False(done);
        host.RunFor(0.1f);
        Assert.True(done);
        Assert.Equal(0f, src.Volume);
        // Fading out silences the source but does not stop it.
        Assert.True(src.IsPlaying);
        Assert.Empty(m.RunningCoroutineFades);
    }

    [Fact]
    public void A_new_fade_on_the_same_source_stops_the_old_one_and_its_completion()
    {
        using var host = new HeadlessHost();
        var m = Manager(host, "Music");
        var src = m["Music"]!;
        bool outDone = false;
        m.FadeOutAudio(src, 1f, () => outDone = true);
        host.RunFor(0.3f);
        m.FadeInAudio(src, 0.5f);
        Assert.Single(m.RunningCoroutineFades);
        // 1.5 s runs past the end of both fades. Had the old one survived, its callback would have
        // fired and it would have pulled the volume down.
        host.RunFor(1.5f);
        Assert.False(outDone);
        Assert.Equal(1f, src.Volume);
    }

    [Fact]
    public void The_first_manager_lives_through_scene_loads_and_a_second_removes_itself()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register(5, "Empty", _ => new GameObject("Thing"));
        var first = Manager(host);
        host.StepFrames(1);
        Assert.Same(first, AudioManager.Instance);
        var second = new GameObject("AudioManager").AddComponent<AudioManager>();
        host.StepFrames(1);
        // The local still holds a reference, so this is true only through the overloaded equality
        // that treats a destroyed object as null.
        Assert.True(second == null);
        host.Scenes.LoadScene(5);
        host.StepFrames(2);
        Assert.Same(first, AudioManager.Instance);
        Assert.False(first == null);
    }
}
