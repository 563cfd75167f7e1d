using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Audio;

/// <summary>
/// A named sound on a scene object. The clip is given directly or by <see cref="ClipName"/> (looked up in the
/// library when played). What reaches the device is <see cref="Volume"/> × the group's gain, pushed only when it changes.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioModule? module;
    private AudioClip? clip;
    private AudioClip? voiceClip;
    private int voice;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private float pushedGain = -1f;
    private long pendingPlay;
    private string outputGroup = AudioMixer.SfxGroup;
    // Place in the module's list of parked sources; -1 when not in it.
    internal int parkIndex = -1;

    /// <summary>Name of the clip in the library; used when <see cref="Clip"/> is not set.</summary>
    public string? ClipName { get; set; }

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>Linear, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            PushVolume(force: false);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != 0) Module.Backend.SetLoop(voice, value);
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) return;
            pitch = value;
            if (voice != 0) Module.Backend.SetPitch(voice, value);
        }
    }

    /// <summary>Mixer group name ("Music" or "SFX"); an unknown or empty name plays at full gain.</summary>
    public string OutputGroup
    {
        get => outputGroup;
        set
        {
            outputGroup = value;
            Wake();
        }
    }

    public bool PlayOnAwake { get; set; }

    /// <summary>True while the device plays it; a delayed play counts only once it has started.</summary>
    public bool IsPlaying => voice != 0 && Module.Backend.IsPlaying(voice);

    /// <summary>True between <see cref="PlayDelayed"/> and the moment it starts.</summary>
    public bool IsPlayPending => pendingPlay != 0;

    /// <summary>The gain last sent to the device.</summary>
    public float EffectiveVolume => pushedGain < 0f ? 0f : pushedGain;

    private AudioModule Module => module ??= GameHost.Current.Module<AudioModule>();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        PushVolume(force: false);
        // The next Update would push nothing until the gain, the routing or the voice changes: each of those wakes
        // this source (a gain change through the module, which knows the parked sources with a voice).
        if (UpdateParked) return;
        UpdateParked = true;
        if (voice != 0) Module.Park(this);
    }

    private void Wake()
    {
        if (!UpdateParked) return;
        UpdateParked = false;
        if (parkIndex >= 0) module!.Unpark(this);
    }

    protected internal override void OnDisable()
    {
        CancelPending();
        if (voice != 0) Module.Backend.Stop(voice);
    }

    protected internal override void OnDestroy()
    {
        Wake();
        CancelPending();
        if (voice != 0) Module.Backend.DestroyVoice(voice);
        voice = 0;
    }

    /// <summary>Starts the clip from the beginning. A missing clip logs a line (once) and does nothing.</summary>
    public void Play()
    {
        CancelPending();
        var c = ResolveClip();
        if (c is null)
        {
            // Once per source and clip: a missing sound must not write a line on every attack.
            if (Module.FirstMissing(Name, ClipName))
            {
                string wanted = string.IsNullOrEmpty(ClipName) ? "(no clip set)" : "'" + ClipName + "'";
                Log.Write($"AudioSource '{Name}' cannot play: clip {wanted} is not loaded.");
            }
            return;
        }
        var backend = Module.Backend;
        if (voice == 0 || !ReferenceEquals(voiceClip, c))
        {
            if (voice != 0) backend.DestroyVoice(voice);
            voice = backend.CreateVoice(c);
            voiceClip = c;
            pushedGain = -1f;
            // Parked without a voice, so the module does not know it: run once more to park where it will.
            Wake();
        }
        backend.SetLoop(voice, loop);
        backend.SetPitch(voice, pitch);
        PushVolume(force: true);
        backend.Stop(voice);
        backend.Play(voice);
    }

    /// <summary>Plays after <paramref name="seconds"/> of game time; a later Play, PlayDelayed or Stop replaces it.</summary>
    public void PlayDelayed(float seconds)
    {
        CancelPending();
        if (!float.IsFinite(seconds) || seconds <= 0f) { Play(); return; }
        pendingPlay = GameHost.Current.Scheduler.After(seconds, RunPending, this);
    }

    public void Stop()
    {
        CancelPending();
        if (voice != 0) Module.Backend.Stop(voice);
    }

    public void Pause()
    {
        if (voice != 0) Module.Backend.Pause(voice);
    }

    public void UnPause()
    {
        if (voice != 0) Module.Backend.Play(voice);
    }

    private void RunPending()
    {
        pendingPlay = 0;
        Play();
    }

    private void CancelPending()
    {
        if (pendingPlay == 0) return;
        GameHost.CurrentOrNull?.Scheduler.Cancel(pendingPlay);
        pendingPlay = 0;
    }

    private AudioClip? ResolveClip()
    {
        if (clip is not null) return clip;
        return string.IsNullOrEmpty(ClipName) ? null : Module.Library.Find(ClipName);
    }

    private void PushVolume(bool force)
    {
        if (voice == 0) return;
        float gain = volume * GroupGain(Module.Mixer);
        if (!force && gain == pushedGain) return;
        pushedGain = gain;
        Module.Backend.SetVolume(voice, gain);
    }

    private float GroupGain(AudioMixer mixer) => mixer.FindGroup(OutputGroup)?.Gain ?? 1f;
}
