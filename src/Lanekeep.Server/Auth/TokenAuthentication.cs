/*
 * Turns a bearer token into a signed-in user for ASP.NET Core. HandleAuthenticateAsync picks the
 * token from the request, has TokenService validate it, and wraps the returned user id in a
 * ticket; a rejected token is also recorded in the RefusalLog.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using Lanekeep.Server.Safety;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace Lanekeep.Server.Auth;

/// <summary>Reads the bearer token (header, or "access_token" in the query for transports that cannot send headers).</summary>
public sealed class TokenAuthenticationHandler : AuthenticationHandler<AuthenticationSchemeOptions>
{
    public const string SchemeName = "LanekeepToken";

    private readonly TokenService tokens;
    private readonly RefusalLog refusals;

    public TokenAuthenticationHandler(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder,
        TokenService tokens, RefusalLog refusals)
        : base(options, logger, encoder)
    {
        this.tokens = tokens;
        this.refusals = refusals;
    }

    protected override Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string? token = null;
        string header = Request.Headers.Authorization.ToString();
        // The prefix match is case-sensitive. A header that matches wins even when its token is
        // empty, and the query is then not consulted.
        if (header.StartsWith("Bearer ", StringComparison.Ordinal)) token = header["Bearer ".Length..].Trim();
        else if (Request.Query.TryGetValue("access_token", out var q)) token = q.ToString();
        // No token is not a failure: the request stays anonymous, and authorization decides
        // whether that is enough.
        if (string.IsNullOrEmpty(token)) return Task.FromResult(AuthenticateResult.NoResult());
        var userId = tokens.Validate(token);
        if (userId is null)
        {
            // The token itself is never written down.
            refusals.Refuse(null, "connect", RefusalReasons.BadToken, $"invalid or expired token from {Context.Connection.RemoteIpAddress}");
            return Task.FromResult(AuthenticateResult.Fail("invalid token"));
        }
        // Passing an authentication type is what makes IsAuthenticated true.
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, userId)], SchemeName);
        return Task.FromResult(AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName)));
    }
}
