using System.Collections;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// The game's one sound player. Every sound is a child audio source named by its key; volumes map onto the
/// mixer in decibels; fades run on real time so pauses and the wave speed leave them alone. One manager lives
/// for the whole run: it survives scene loads and a second copy removes itself.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const float MinVolume = 0.0001f;

    private static readonly HostScoped<AudioManager?> instance = new(null);

    public AudioMixer? Master;
    public float FadeDuration = 0.5f;
    public readonly Dictionary<string, Coroutine> RunningCoroutineFades = new(StringComparer.Ordinal);

    /// <summary>The registered manager, or null when none lives.</summary>
    public static AudioManager? Instance
    {
        get
        {
            var i = instance.Value;
            return i == null ? null : i;
        }
        private set => instance.Value = value;
    }

    protected override void Awake()
    {
        if (Instance is { } existing && existing != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        Master ??= GameHost.Current.Module<AudioModule>().Mixer;
        GameHost.Current.Scenes.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) Instance = null;
    }

    /// <summary>The source on the child of that name, or null.</summary>
    public AudioSource? this[string name]
    {
        get
        {
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i).GameObject;
                if (!c.IsDestroyed && c.Name == name) return c.GetComponent<AudioSource>();
            }
            return null;
        }
    }

    public AudioSource? this[int index] =>
        index >= 0 && index < Transform.ChildCount ? Transform.GetChild(index).GameObject.GetComponent<AudioSource>() : null;

    public float MusicVolume
    {
        set => Master?.SetFloat(AudioMixer.MusicVolume, ToDecibels(value));
    }

    public float SFXVolume
    {
        set => Master?.SetFloat(AudioMixer.SfxVolume, ToDecibels(value));
    }

    /// <summary>Linear 0…1 to the mixer's decibels: 1 is 0 dB, 0 (clamped to <see cref="MinVolume"/>) is −80 dB.</summary>
    public static float ToDecibels(float v)
    {
        if (float.IsNaN(v)) v = 0f;
        return 20f * MathF.Log10(Math.Clamp(v, MinVolume, 1f));
    }

    /// <summary>Applies the profile's music and effect volumes.</summary>
    public void ApplyVolumes(float musicVolume, float sfxVolume)
    {
        MusicVolume = musicVolume;
        SFXVolume = sfxVolume;
    }

    /// <summary>Starts the named sound unless it already plays.</summary>
    public static void PlaySound(string clip)
    {
        var src = Instance?[clip];
        if (src is null || src.IsPlaying) return;
        src.Play();
    }

    public static void StopSound(string clip)
    {
        var src = Instance?[clip];
        if (src is not null && src.IsPlaying) src.Stop();
    }

    // ---- Fades ----

    public void FadeOutAudio(AudioSource source) => FadeOutAudio(source, FadeDuration, null);

    public void FadeOutAudio(string audioName) => FadeOutAudio(audioName, FadeDuration);

    public void FadeOutAudio(string audioName, float fadeDuration)
    {
        if (this[audioName] is { } s) FadeOutAudio(s, fadeDuration, null);
    }

    /// <summary>Always from full volume down to silence; the source keeps playing at volume 0.</summary>
    public void FadeOutAudio(AudioSource source, float fadeDutaion, Action? onComplete) =>
        StartFade(source, 1f, 0f, fadeDutaion, onComplete);

    public void FadeInAudio(AudioSource source) => FadeInAudio(source, FadeDuration);

    public void FadeInAudio(AudioSource source, float fadeDuration) => StartFade(source, 0f, 1f, fadeDuration, null);

    private void StartFade(AudioSource source, float from, float to, float duration, Action? onComplete)
    {
        string key = source.GameObject.Name;
        if (RunningCoroutineFades.Remove(key, out var running)) running.Stop();
        var fade = StartCoroutine(ChangeAudioVolume(source, from, to, duration, onComplete));
        // A zero-length fade is over before it could be tracked.
        if (fade.IsRunning) RunningCoroutineFades[key] = fade;
    }

    public IEnumerator ChangeAudioVolume(AudioSource source, float initialVolume, float finalVolume, float fadeDuration, Action? onComplete)
    {
        string key = source.GameObject.Name;
        float t = 0f;
        while (source != null && source.Volume != finalVolume)
        {
            t += fadeDuration > 0f ? Time.UnscaledDeltaTime / fadeDuration : 1f;
            source.Volume = initialVolume + (finalVolume - initialVolume) * Math.Clamp(t, 0f, 1f);
            if (source.Volume == finalVolume) break;
            yield return null;
        }
        onComplete?.Invoke();
        if (source != null) RunningCoroutineFades.Remove(key);
    }

    public void PlayWithFadeIn(AudioClip clip, string audioSourceName) => PlayWithFadeIn(clip, audioSourceName, FadeDuration);

    public void PlayWithFadeIn(AudioClip clip, string audioSourceName, float fadeDuration)
    {
        if (this[audioSourceName] is { } s) PlayWithFadeIn(clip, s, fadeDuration);
    }

    public void PlayWithFadeIn(AudioClip clip, AudioSource source) => PlayWithFadeIn(clip, source, FadeDuration);

    public void PlayWithFadeIn(AudioClip clip, AudioSource source, float fadeDuration)
    {
        if (ReferenceEquals(source.Clip, clip)) return;
        if (source.IsPlaying && source.Volume > 0f)
        {
            FadeOutAudio(source, fadeDuration, () =>
            {
                if (source == null) return;
                source.Clip = clip;
                source.Play();
                FadeInAudio(source, fadeDuration);
            });
            return;
        }
        source.Clip = clip;
        source.Play();
        FadeInAudio(source, fadeDuration);
    }

    public void PlayWithCrossFade(AudioClip clip, string audioSourceName) => PlayWithCrossFade(clip, audioSourceName, FadeDuration);

    /// <summary>A copy takes the old source's place and plays the new clip while the old one fades out and goes.</summary>
    public void PlayWithCrossFade(AudioClip clip, string audioSourceName, float fadeDuration)
    {
        var old = this[audioSourceName];
        if (old is null) return;
        int index = old.Transform.GetSiblingIndex();
        var copyGo = new GameObject(audioSourceName + " (fade)", Transform);
        var copy = copyGo.AddComponent<AudioSource>();
        copy.Loop = old.Loop;
        copy.Pitch = old.Pitch;
        copy.OutputGroup = old.OutputGroup;
        copy.Volume = 0f;
        copyGo.Transform.SetSiblingIndex(index);
        old.Transform.SetAsLastSibling();
        old.GameObject.Name = audioSourceName + " (old)";
        FadeOutAudio(old, FadeDuration, null);
        PlayWithFadeIn(clip, copy, FadeDuration);
        copyGo.Name = audioSourceName;
        Destroy(old.GameObject, fadeDuration);
    }
}
