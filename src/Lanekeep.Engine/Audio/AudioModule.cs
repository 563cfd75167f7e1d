using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Audio;

/// <summary>
/// The host's sound: the device backend (the <see cref="IAudioBackend"/> service, else a <see cref="NullAudioBackend"/>),
/// the clip library and the mixer.
/// </summary>
public sealed class AudioModule : HostModule
{
    private IAudioBackend? backend;
    private readonly HashSet<(string, string?)> reportedMissing = new();
    // Sources with a voice whose last Update found nothing to push: only a gain change gives them work again.
    private readonly List<AudioSource> parked = new();

    public AudioModule() => Mixer.GainsChanged = WakeParked;

    /// <summary>True the first time a source asks for a clip that is not loaded.</summary>
    internal bool FirstMissing(string source, string? clip) => reportedMissing.Add((source, clip));

    public IAudioBackend Backend
    {
        get
        {
            if (backend is not null) return backend;
            if (!Host.Services.TryGet<IAudioBackend>(out var provided))
            {
                provided = new NullAudioBackend(Host.Clocks);
                Host.Services.Provide<IAudioBackend>(provided);
            }
            return backend = provided;
        }
    }

    public AudioClipLibrary Library { get; } = new();

    public AudioMixer Mixer { get; } = new();

    internal void Park(AudioSource source)
    {
        source.parkIndex = parked.Count;
        parked.Add(source);
    }

    internal void Unpark(AudioSource source)
    {
        int i = source.parkIndex;
        source.parkIndex = -1;
        int last = parked.Count - 1;
        if (i != last)
        {
            parked[i] = parked[last];
            parked[i].parkIndex = i;
        }
        parked.RemoveAt(last);
    }

    private void WakeParked()
    {
        for (int i = 0; i < parked.Count; i++)
        {
            parked[i].UpdateParked = false;
            parked[i].parkIndex = -1;
        }
        parked.Clear();
    }

    public static AudioModule Current => GameHost.Current.Module<AudioModule>();
}
