namespace Lanekeep.Server;

/// <summary>
/// The room server inside another process (the desktop app, tests, benchmarks): on 127.0.0.1 with a free port
/// unless the settings say otherwise. <see cref="Url"/> is what clients connect to.
/// <code>
/// await using var server = await RoomServerHost.StartAsync();
/// var url = server.Url;   // e.g. http://127.0.0.1:38211/
/// </code>
/// </summary>
public sealed class RoomServerHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private RoomServerHost(WebApplication app, Uri url)
    {
        this.app = app;
        Url = url;
    }

    public Uri Url { get; }

    public IServiceProvider Services => app.Services;

    public ServerStats Stats => app.Services.GetRequiredService<ServerStats>();

    /// <param name="settings">Null: the defaults on 127.0.0.1 with a free port.</param>
    public static async Task<RoomServerHost> StartAsync(RoomServerSettings? settings = null, Action<ILoggingBuilder>? logging = null,
        CancellationToken cancellationToken = default)
    {
        settings ??= new RoomServerSettings { Port = 0 };
        var app = RoomServerApp.Build([], settings, logging);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        return new RoomServerHost(app, RoomServerApp.BoundUrl(app));
    }

    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        try { await app.StopAsync().ConfigureAwait(false); }
        finally { await app.DisposeAsync().ConfigureAwait(false); }
    }
}
