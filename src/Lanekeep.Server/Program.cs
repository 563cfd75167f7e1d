using Lanekeep.Server;
using Lanekeep.Server.Auth;

// The room server on its own: `dotnet run --project src/Lanekeep.Server [-- --port N] [--listen 0.0.0.0]`.
var app = RoomServerApp.Build(args);
await app.StartAsync();
var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Lanekeep.Server");
var tokens = app.Services.GetRequiredService<TokenService>();
log.LogInformation("Token key: {Source}", tokens.KeyFromConfiguration ? "from configuration" : "made for this run");
// One plain line on standard output that scripts (the load benchmark) read the address from.
Console.WriteLine($"Room server listening on {RoomServerApp.BoundUrl(app)}");
await app.WaitForShutdownAsync();
