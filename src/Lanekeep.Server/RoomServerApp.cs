/*
 * Turns settings into a configured web application that is not yet started. Build settles and
 * validates the settings first, then registers the services, and only then lays out the middleware
 * and endpoints, because the service collection is closed once the application is built. One
 * settings instance is both registered for injection and captured by the limiter and endpoint
 * lambdas. The caller starts the result and may then ask BoundUrl for its address, which exists
 * only after the start.
 */
using System.Net;
using System.Text.Json;
using System.Threading.RateLimiting;
using Lanekeep.Net.Protocol;
using Lanekeep.RemoteData.Access;
using Lanekeep.RemoteData.Storage;
using Lanekeep.Server.Auth;
using Lanekeep.Server.Data;
using Lanekeep.Server.Hubs;
using Lanekeep.Server.Rooms;
using Lanekeep.Server.Safety;
using Lanekeep.Server.Sessions;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.RateLimiting;

namespace Lanekeep.Server;

/// <summary>Builds the room server: the same composition for `dotnet run` and for <see cref="RoomServerHost"/>.</summary>
public static class RoomServerApp
{
    private const string TokenPolicy = "token";
    private const string ConnectPolicy = "connect";

    /// <param name="args">Command-line arguments: --port N, --listen ADDRESS, or any --RoomServer:Key=value.</param>
    /// <param name="settings">Settings to use as they are instead of reading the "RoomServer" section.</param>
    /// <param name="logging">Extra logging set-up (tests add a provider that keeps the lines).</param>
    /// <param name="listenSocket">A socket already bound and listening, used instead of the settings' address and port.</param>
    public static WebApplication Build(string[] args, RoomServerSettings? settings = null, Action<ILoggingBuilder>? logging = null,
        System.Net.Sockets.Socket? listenSocket = null)
    {
        // The content root is the program's own folder, so appsettings.json is found there
        // whatever the current directory is.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Added after the default sources, so these switches win over appsettings.json and
        // environment variables: `--port 6000` becomes RoomServer:Port = 6000.
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string>
        {
            ["--port"] = $"{RoomServerSettings.Section}:Port",
            ["--listen"] = $"{RoomServerSettings.Section}:ListenAddress",
            ["--token-key"] = $"{RoomServerSettings.Section}:TokenKey",
        });
        // Settings passed in skip the binding, so neither the section nor the switches change
        // them.
        if (settings is null)
        {
            settings = new RoomServerSettings();
            builder.Configuration.GetSection(RoomServerSettings.Section).Bind(settings);
        }
        // Bad settings throw here, before Kestrel binds a port.
        settings.Validate();
        logging?.Invoke(builder.Logging);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 64 * 1024;
            // With a ready socket this endpoint only names its address; the socket itself is
            // handed over through the transport options below.
            if (listenSocket?.LocalEndPoint is { } bound) k.Listen(bound);
            else k.Listen(settings.ParsedListenAddress(), settings.Port);
        });
        // Kestrel takes the caller's socket as it is: connections made before the server is up wait in its backlog.
        if (listenSocket is not null)
            builder.Services.Configure<Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets.SocketTransportOptions>(o => o.CreateBoundListenSocket = _ => listenSocket);

        var s = builder.Services;
        s.AddSingleton(settings);
        s.AddSingleton<ServerClock>();
        s.AddSingleton<ServerStats>();
        s.AddSingleton<TokenService>();
        s.AddSingleton<IInstallAccounts, InMemoryInstallAccounts>();
        s.AddSingleton<RefusalLog>();
        s.AddSingleton<RequestRules>();
        s.AddSingleton<JoinLimiter>();
        s.AddSingleton<SessionRegistry>();
        // Resolves to the registry registered above. Registering the class a second time would
        // make another instance, and the store would deliver to a registry that holds no sessions.
        s.AddSingleton<IRoomDelivery>(sp => sp.GetRequiredService<SessionRegistry>());
        s.AddSingleton<IRoomStore, InMemoryRoomStore>();
        s.AddHostedService<LobbyBroadcaster>();
        AddRemoteData(s, settings.Data);

        // Nothing here is protected by data protection keys; ephemeral ones keep key files and their warning away.
        s.AddSingleton<Microsoft.AspNetCore.DataProtection.IDataProtectionProvider>(new Microsoft.AspNetCore.DataProtection.EphemeralDataProtectionProvider());
        s.AddAuthentication(TokenAuthenticationHandler.SchemeName)
            .AddScheme<AuthenticationSchemeOptions, TokenAuthenticationHandler>(TokenAuthenticationHandler.SchemeName, null);
        s.AddAuthorization();
        s.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.AddPolicy(TokenPolicy, http => PerAddress(http, settings.TokenRequestsPerMinute));
            o.AddPolicy(ConnectPolicy, http => PerAddress(http, settings.ConnectsPerMinute));
            // The middleware sets the 429 status itself; this callback only records the refusal.
            o.OnRejected = (ctx, _) =>
            {
                ctx.HttpContext.RequestServices.GetRequiredService<RefusalLog>().Refuse(null, ctx.HttpContext.Request.Path.Value ?? "?",
                    RefusalReasons.RateLimited, $"too many requests from {ctx.HttpContext.Connection.RemoteIpAddress}");
                return ValueTask.CompletedTask;
            };
        });
        s.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = settings.MaxMessageBytes;
            // Hub calls of one connection run one at a time, so a client's second call starts
            // after its first has finished.
            o.MaximumParallelInvocationsPerClient = 1;
            o.EnableDetailedErrors = false;
        }).AddJsonProtocol(o => o.PayloadSerializerOptions.MaxDepth = 16);

        var app = builder.Build();
        // Runs ahead of authentication, so a request over its limit is refused before its token is
        // examined.
        app.UseRateLimiter();
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapPost(RoomProtocol.TokenPath, TokenEndpoint.Handle).RequireRateLimiting(TokenPolicy);
        app.MapHub<RoomHub>(RoomProtocol.HubPath, o =>
        {
            // Past these sizes the transport applies back-pressure: the first bounds bytes
            // received and not yet read by the hub, the second bytes written and not yet sent.
            o.ApplicationMaxBufferSize = settings.MaxMessageBytes;
            o.TransportMaxBufferSize = settings.MaxMessageBytes * 2;
        }).RequireRateLimiting(ConnectPolicy);
        // Shares the connect policy with the room hub, so connections to either hub draw on the
        // same permits of an address.
        app.MapHub<DataHub>(DataProtocol.HubPath, o =>
        {
            o.ApplicationMaxBufferSize = settings.MaxMessageBytes;
            o.TransportMaxBufferSize = settings.MaxMessageBytes * 2;
        }).RequireRateLimiting(ConnectPolicy);
        app.MapGet(DataProtocol.ReportPath, AnalyticsReportEndpoint.Handle).RequireRateLimiting(TokenPolicy);
        // When off, the route is not mapped at all; when on, a caller that is not on loopback, or
        // has no known address, gets a 404.
        if (settings.ExposeStats)
        {
            app.MapGet(RoomProtocol.StatsPath, (HttpContext http, ServerStats stats, SessionRegistry sessions, IRoomStore store) =>
                http.Connection.RemoteIpAddress is { } ip && IPAddress.IsLoopback(ip)
                    ? Results.Json(stats.Report(sessions.Count, store.Count), new JsonSerializerOptions(JsonSerializerDefaults.Web))
                    : Results.NotFound());
        }
        return app;
    }

    private static void AddRemoteData(IServiceCollection s, RemoteDataSettings data)
    {
        // No logger exists yet at this point, so the flag is captured and the warning is written
        // when the service is first resolved.
        var access = data.AccessOptions(out bool identityKeyMade);
        s.AddSingleton(access);
        s.AddSingleton<IJsonTreeStore>(_ => JsonTreeStores.Create(data.StoreOptions()));
        s.AddSingleton(sp =>
        {
            if (identityKeyMade)
                sp.GetRequiredService<ILogger<RemoteDataService>>().LogWarning("No identity key is configured: one was made for this run, so leaderboard ids change with every run.");
            return new RemoteDataService(sp.GetRequiredService<IJsonTreeStore>(), access, sp.GetRequiredService<ILogger<RemoteDataService>>());
        });
        s.AddSingleton(sp => new AnalyticsIngest(sp.GetRequiredService<IJsonTreeStore>(), access, sp.GetRequiredService<ILogger<AnalyticsIngest>>()));
    }

    /// <summary>
    /// Each address has its own count per policy. With a limit of 30, the 31st request within the
    /// same minute is refused at once, as nothing queues. Requests without an address share the "?"
    /// partition, and the floor of 1 is there because the limiter rejects a permit limit of zero or
    /// less.
    /// </summary>
    private static RateLimitPartition<string> PerAddress(HttpContext http, int perMinute) =>
        RateLimitPartition.GetFixedWindowLimiter(http.Connection.RemoteIpAddress?.ToString() ?? "?", _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, perMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });

    /// <summary>The URL clients connect to, from the bound address (a port of 0 is resolved to the one taken).</summary>
    public static Uri BoundUrl(WebApplication app)
    {
        // Kestrel fills in the real addresses while starting, so call this only after StartAsync.
        var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The room server has no address.");
        return new Uri(first.Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal).Replace("[::]", "[::1]", StringComparison.Ordinal));
    }
}
