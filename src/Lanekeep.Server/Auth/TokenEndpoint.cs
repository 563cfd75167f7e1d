/*
 * Exchanges a user id and install secret for a token. Handle reads a capped body, checks the
 * format of both values, and only then asks the account store, which may register a new user; a
 * token is issued after that check passes. Each refusal goes to the RefusalLog as well as to the
 * client.
 */
using System.Text.Json;
using Lanekeep.Net.Protocol;
using Lanekeep.Server.Safety;

namespace Lanekeep.Server.Auth;

/// <summary>POST /auth/token: an install secret for a token. The secret and the token never reach the log.</summary>
public static class TokenEndpoint
{
    private const int MaxBodyBytes = 1024;

    public static async Task<IResult> Handle(HttpContext http, TokenService tokens, IInstallAccounts accounts, RefusalLog refusals,
        RoomServerSettings settings, ILoggerFactory loggers)
    {
        var log = loggers.CreateLogger("Lanekeep.Server.Auth");
        // Read at most one byte past the cap: a bigger body is refused without being kept (Kestrel drains the rest).
        var body = new byte[MaxBodyBytes + 1];
        // One read may return only part of the body, so the loop runs until the body ends or the
        // buffer is full. 1024 bytes pass; a count of 1025 proves the body is too large.
        int read = 0;
        try
        {
            int n;
            while (read < body.Length && (n = await http.Request.Body.ReadAsync(body.AsMemory(read), http.RequestAborted)) > 0) read += n;
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException) { return Refuse("unreadable request"); }
        if (read > MaxBodyBytes) return Refuse("body too large");
        AuthRequest? request;
        try { request = JsonSerializer.Deserialize<AuthRequest>(body.AsSpan(0, read), JsonOptions); }
        catch (JsonException) { return Refuse("unreadable request"); }
        // A body holding the JSON literal null deserializes to null without an exception.
        if (request is null || !settings.Limits.IsUserId(request.UserId)) return Refuse("bad user id");
        if (request.Secret is null || request.Secret.Length < 32 || request.Secret.Length > settings.MaxSecretLength
            || !WireValue.IsCleanString(request.Secret)) return Refuse("bad secret format");
        // Registered and Verified both go on to the token below; the other two results return
        // here.
        switch (accounts.Check(request.UserId, request.Secret))
        {
            case SecretCheck.WrongSecret:
                // The log gets the details, while the client sees only "refused".
                refusals.Refuse(null, "token", RefusalReasons.WrongSecret, $"wrong install secret for user {request.UserId} from {http.Connection.RemoteIpAddress}");
                return Results.Json(new { error = "refused" }, statusCode: StatusCodes.Status401Unauthorized);
            case SecretCheck.Full:
                refusals.Refuse(null, "token", RefusalReasons.ServerFull, "account store is full");
                return Results.Json(new { error = "server full" }, statusCode: StatusCodes.Status503ServiceUnavailable);
            case SecretCheck.Registered:
                log.LogInformation("Registered install for user {UserId}", request.UserId);
                break;
        }
        // A fractional second in the lifetime is cut off.
        return Results.Json(new AuthResponse { Token = tokens.Issue(request.UserId), ExpiresInSeconds = (int)tokens.Lifetime.TotalSeconds }, JsonOptions);

        // Answers 400 with the same reason that is logged, so the reason must not contain the
        // secret.
        IResult Refuse(string why)
        {
            refusals.Refuse(null, "token", RefusalReasons.Invalid, $"{why} from {http.Connection.RemoteIpAddress}");
            return Results.Json(new { error = why }, statusCode: StatusCodes.Status400BadRequest);
        }
    }

    /// <summary>
    /// Web defaults write camelCase names and match incoming names regardless of case.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new(JsonSerializerDefaults.Web);
}
