/*
 * Checks in which step a change of mixer gain or output group shows up in
 * AudioSource.EffectiveVolume after the source has sat unchanged for a while. Each test runs a few
 * steps first to let its sources settle, then makes one kind of change and reads the volume around
 * the following step. Changer writes to the mixer from inside an update, which makes the update
 * order between components visible.
 */
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Tests.Engine.Audio;

/// <summary>
/// A source with nothing to push leaves the update pass until a gain, its routing or its voice changes; the
/// pushes must land in exactly the frames they did when every source ran every frame.
/// </summary>
public class ParkedSourceTests
{
    private static (HeadlessHost host, AudioModule audio) Make()
    {
        var host = new HeadlessHost(0.1f);
        var audio = host.Module<AudioModule>();
        audio.Library.Add(AudioClip.Silent("Beep", 10f, 1000));
        return (host, audio);
    }

    /// <summary>
    /// Looping keeps the voice alive, so no test depends on the clip's length.
    /// </summary>
    private static AudioSource Source(string name, string group = AudioMixer.SfxGroup) =>
        new GameObject(name).AddComponent(new AudioSource { ClipName = "Beep", OutputGroup = group, Loop = true });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGainChangeInAnUpdate_ReachesLaterSourcesThisFrame_AndEarlierOnesTheNext(bool changerFirst)
    {
        var (host, audio) = Make();
        using var _h = host;
        // Creation order decides update order here. A changer made before the source is seen in
        // the same step (0.5); one made after it leaves the source at 1 until the next step.
        Changer? changer = changerFirst ? new GameObject("C").AddComponent(new Changer()) : null;
        var src = Source("S");
        changer ??= new GameObject("C").AddComponent(new Changer());
        src.Play();
        host.StepFrames(3);
        Assert.Equal(1f, src.EffectiveVolume);

        changer.Decibels = -6.0206f;
        host.Step(0.1f);
        Assert.Equal(changerFirst ? 0.5f : 1f, src.EffectiveVolume, 3);
        host.Step(0.1f);
        Assert.Equal(0.5f, src.EffectiveVolume, 3);
        Assert.Same(audio.Mixer, AudioModule.Current.Mixer);
    }

    [Fact]
    public void ASourceParkedBeforeItHadAVoice_StillHearsLaterGainChanges()
    {
        var (host, audio) = Make();
        using var _h = host;
        var src = Source("S", AudioMixer.MusicGroup);
        // These steps run with no voice at all, so the source is already parked when Play gives it
        // one. The later change to -20 dB must still bring it to 0.1.
        host.StepFrames(3);
        src.Play();
        host.StepFrames(2);

        audio.Mixer.SetFloat(AudioMixer.MusicVolume, -20f);
        host.Step(0.1f);
        Assert.Equal(0.1f, src.EffectiveVolume, 4);
    }

    [Fact]
    public void ChangingTheGroup_PushesThatGroupsGain_OnTheNextUpdate()
    {
        var (host, audio) = Make();
        using var _h = host;
        audio.Mixer.SetFloat(AudioMixer.MusicVolume, -6.0206f);
        var src = Source("S");
        src.Play();
        host.StepFrames(3);
        Assert.Equal(1f, src.EffectiveVolume);

        // The music gain was lowered before the source existed, so only the new routing can cause
        // the change. The assignment itself pushes nothing; the volume stays 1 until the step.
        src.OutputGroup = AudioMixer.MusicGroup;
        Assert.Equal(1f, src.EffectiveVolume);
        host.Step(0.1f);
        Assert.Equal(0.5f, src.EffectiveVolume, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void DestroyingParkedSources_LeavesTheOthersListening(int gone)
    {
        var (host, audio) = Make();
        using var _h = host;
        var sources = new List<AudioSource>();
        for (int i = 0; i < 5; i++)
        {
            var s = Source("S" + i, AudioMixer.MusicGroup);
            s.Play();
            sources.Add(s);
        }
        host.StepFrames(3);
        // Two leave, one after the other: the second may be the one moved into the first one's place.
        int alsoGone = (gone + 4) % 5;
        // The pairs removed are 0 then 4, 2 then 1, and 4 then 3. The step in between lets the
        // first removal finish before the second begins.
        EngineObject.Destroy(sources[gone].GameObject);
        host.Step(0.1f);
        EngineObject.Destroy(sources[alsoGone].GameObject);
        host.Step(0.1f);

        // Two rounds with different levels, 0.1 then 0.5, show that a survivor goes on listening
        // after it has been woken once.
        for (int round = 1; round <= 2; round++)
        {
            float db = round == 1 ? -20f : -6.0206f;
            audio.Mixer.SetFloat(AudioMixer.MusicVolume, db);
            host.StepFrames(2);
            for (int i = 0; i < sources.Count; i++)
                if (i != gone && i != alsoGone) Assert.Equal(AudioMixer.DecibelsToGain(db), sources[i].EffectiveVolume, 4);
        }
    }

    /// <summary>
    /// Applies a requested level in its next update and then clears the request, so the mixer is
    /// written in one frame only. A null value means there is nothing to do.
    /// </summary>
    private sealed class Changer : Behaviour
    {
        public float? Decibels { get; set; }

        protected override void Update()
        {
            if (Decibels is not { } db) return;
            AudioModule.Current.Mixer.SetFloat(AudioMixer.SfxVolume, db);
            Decibels = null;
        }
    }
}
