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

    public static AudioModule Current => GameHost.Current.Module<AudioModule>();
}
