/*
 * Checks the audio sources, the mixer's decibel arithmetic and the handling of voices, using a
 * NullAudioBackend in place of a sound device. Most tests get a host with 0.1 s steps and a
 * one-second clip named "Beep" from Make, attach sources through Source, and advance time to see
 * when playback starts or ends. Playback runs on real time while delayed starts wait on game time,
 * so several tests set Time.TimeScale to tell the two apart.
 */
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Tests.Engine.Audio;

public class AudioTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The cast holds because no backend is
    /// provided before the module is requested.
    /// </summary>
    private static (HeadlessHost host, AudioModule audio, NullAudioBackend backend) Make()
    {
        var host = new HeadlessHost(0.1f);
        var audio = host.Module<AudioModule>();
        var backend = (NullAudioBackend)audio.Backend;
        audio.Library.Add(AudioClip.Silent("Beep", 1f, 1000));
        return (host, audio, backend);
    }

    /// <summary>
    /// Clip and group are set before AddComponent, so the source is already configured when it is
    /// attached.
    /// </summary>
    private static AudioSource Source(string clipName = "Beep", string group = AudioMixer.SfxGroup) =>
        new GameObject("Src").AddComponent(new AudioSource { ClipName = clipName, OutputGroup = group });

    /// <summary>
    /// Gain is 10^(dB/20): -20 gives 0.1 and 6.0206 gives 2. At -80 the formula would still yield
    /// 0.0001, which four decimals can tell from the exact 0 expected there.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void MixerDecibels_MapToGain(float db, float gain)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(AudioMixer.MusicVolume, db));
        Assert.Equal(gain, mixer.FindGroup(AudioMixer.MusicGroup)!.Gain, 4);
        Assert.Equal(1f, mixer.FindGroup(AudioMixer.SfxGroup)!.Gain);
        Assert.True(mixer.GetFloat(AudioMixer.MusicVolume, out float back));
        // The stored value is limited from below, so setting -200 reads back as -80.
        Assert.Equal(Math.Max(db, AudioMixer.SilentDb), back);
    }

    /// <summary>
    /// The inverse is 20·log10(gain). A gain of 0.0001 lands on -80 by the formula, while 0 has no
    /// finite logarithm and needs the floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(0.0001f, -80f)]
    public void GainToDecibels_MatchesTheVolumeSettings(float gain, float db) =>
        Assert.Equal(db, AudioMixer.GainToDecibels(gain), 3);

    [Fact]
    public void UnknownOrNonNumberParameter_IsRefusedAndLogged()
    {
        // The mixer is created directly, but a host is still needed because the refusal is read
        // from its log.
        using var host = new HeadlessHost();
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat("MasterVolume", 0f));
        Assert.False(mixer.SetFloat(AudioMixer.SfxVolume, float.NaN));
        Assert.False(mixer.GetFloat("MasterVolume", out _));
        Assert.True(host.Log.Contains("no exposed parameter 'MasterVolume'"));
        // The refused NaN must leave the earlier gain in place.
        Assert.Equal(1f, mixer.FindGroup(AudioMixer.SfxGroup)!.Gain);
    }

    [Fact]
    public void IsPlaying_EndsAfterTheClipLength_OnTheNullBackend()
    {
        var (host, _, _) = Make();
        // A value unpacked from a tuple cannot be declared with using, so this second name ties
        // the host's disposal to the end of the test.
        using var _h = host;
        var src = Source();
        src.Play();
        Assert.True(src.IsPlaying);
        // The checks fall at 0.9 s and 1.1 s, on either side of the one-second clip.
        host.RunFor(0.9f);
        Assert.True(src.IsPlaying);
        host.RunFor(0.2f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void RealClockDrivesPlayback_LoopAndPitchAreHonoured()
    {
        var (host, _, _) = Make();
        using var _h = host;
        Time.TimeScale = 0f; // sound goes on behind a paused game
        var fast = Source();
        // At double pitch the clip lasts 0.5 s, so it is over by the check at 0.6 s. The looping
        // source is checked again at 3.6 s, long after a single pass.
        fast.Pitch = 2f;
        var looping = Source();
        looping.Loop = true;
        fast.Play();
        looping.Play();

        host.RunFor(0.6f);
        Assert.False(fast.IsPlaying);
        host.RunFor(3f);
        Assert.True(looping.IsPlaying);
        looping.Stop();
        Assert.False(looping.IsPlaying);
    }

    [Fact]
    public void PlayDelayed_StartsOnGameTime_AndStopCancelsIt()
    {
        var (host, _, _) = Make();
        using var _h = host;
        var src = Source();
        var cancelled = Source();
        src.PlayDelayed(0.5f);
        cancelled.PlayDelayed(0.5f);
        cancelled.Stop();

        host.RunFor(0.4f);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPlayPending);
        Time.TimeScale = 0f;
        host.RunFor(1f);
        Assert.False(src.IsPlaying); // game time stood still
        Time.TimeScale = 1f;
        // Completes the delay: 0.4 s before the pause plus 0.1 s after it. The second spent at
        // scale 0 must not count.
        host.RunFor(0.1f);
        Assert.True(src.IsPlaying);
        Assert.False(src.IsPlayPending);
        Assert.False(cancelled.IsPlaying);
    }

    [Fact]
    public void MissingClip_LogsOnceAndDoesNothing()
    {
        var (host, _, backend) = Make();
        using var _h = host;
        var src = Source("Nope");
        src.Play();
        src.PlayDelayed(0.2f);
        // Runs past the 0.2 s delay, so the delayed start meets the missing clip as well and must
        // add no second line.
        host.RunFor(0.5f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, backend.VoiceCount);
        // Reported once per source and clip, so a missing attack sound does not write a line per hit.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("clip 'Nope' is not loaded")));
        // A new source with another clip name earns its own line, bringing the total to two.
        Source("Other").Play();
        Assert.Equal(2, host.Log.Lines.Count(l => l.Contains("is not loaded")));
    }

    [Fact]
    public void EffectiveVolume_IsSourceTimesGroup_PushedWhenEitherChanges()
    {
        var (host, audio, backend) = Make();
        using var _h = host;
        var music = Source(group: AudioMixer.MusicGroup);
        music.Volume = 0.5f;
        music.Play();
        Assert.Equal(0.5f, music.EffectiveVolume, 4);

        audio.Mixer.SetFloat(AudioMixer.MusicVolume, -6.0206f);
        // A mixer change reaches the source in its update, so a step is needed before reading: 0.5
        // × 0.5 gives 0.25.
        host.Step(0.1f);
        Assert.Equal(0.25f, music.EffectiveVolume, 3);

        audio.Mixer.SetFloat(AudioMixer.MusicVolume, -80f);
        host.Step(0.1f);
        Assert.Equal(0f, music.EffectiveVolume);
        Assert.True(music.IsPlaying); // silenced, not stopped

        music.Volume = 2f; // clamped to 1
        Assert.Equal(1f, music.Volume);
        audio.Mixer.SetFloat(AudioMixer.MusicVolume, 0f);
        host.Step(0.1f);
        Assert.Equal(1f, music.EffectiveVolume);
    }

    [Fact]
    public void ProvidedBackend_IsUsed_AndDestroyingTheSourceFreesItsVoice()
    {
        using var host = new HeadlessHost(0.1f);
        var backend = new NullAudioBackend(host.Clocks);
        // Must come before the module is requested, which is when this backend is expected to be
        // picked up.
        host.Services.Provide<IAudioBackend>(backend);
        var audio = host.Module<AudioModule>();
        audio.Library.Add(AudioClip.Silent("Beep", 1f));
        var src = new GameObject("S").AddComponent(new AudioSource { ClipName = "Beep", PlayOnAwake = true });
        Assert.Same(backend, audio.Backend);
        // No step has run yet, so PlayOnAwake has to start the voice during AddComponent.
        Assert.True(src.IsPlaying);
        Assert.Equal(1, backend.VoiceCount);

        EngineObject.Destroy(src.GameObject);
        // Gives the destruction one step to take effect before the voices are counted.
        host.Step(0.1f);
        Assert.Equal(0, backend.VoiceCount);
    }
}
