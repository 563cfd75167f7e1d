using Lanekeep.Engine.Storage;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Server;

namespace Lanekeep.Desktop.Hosting;

/// <summary>
/// The slow parts of a start that need neither the window nor each other: the synthesised sounds and the art (read
/// from its cache or painted), and the embedded room server's socket (the server starts when first needed). Begun as
/// early as they can be, so they run beside the window's making and beside each other instead of one after another
/// ahead of the first frame.
/// </summary>
public sealed class StartupWork
{
    private readonly OnDemandRoomServer? server;
    private readonly Task<SoundBook> sounds;

    private StartupWork(OnDemandRoomServer? server, Task<SoundBook> sounds)
    {
        this.server = server;
        this.sounds = sounds;
    }

    public static StartupWork Begin(DesktopOptions options) =>
        new(DesktopOnline.BindServer(options), Task.Run(GameSounds.Build));

    /// <summary>Reads (or starts painting) the art; once the host's log is up, so what the cache says is seen.</summary>
    public static void BeginArt()
    {
        // The painted art is kept in the user's data folder, so a second start reads it instead of painting.
        GameArt.CachePath ??= GameArt.DefaultCachePath(FilePreferencesStore.DefaultDataDir());
        // Whoever asks for the book first waits for this one instead of starting another.
        _ = Task.Run(() => GameArt.Shared);
    }

    /// <summary>The app's own server, or null when it joins one given with --server; its address is known before it is up.</summary>
    public OnDemandRoomServer? Server => server;

    public SoundBook Sounds => sounds.GetAwaiter().GetResult();
}
