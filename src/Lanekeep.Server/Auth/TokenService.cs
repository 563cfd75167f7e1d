using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lanekeep.Net.Protocol;

namespace Lanekeep.Server.Auth;

/// <summary>
/// Issues and checks the bearer tokens a client gets for its install secret: "v1.{payload}.{mac}", the payload
/// "userId|expiry unix seconds|nonce" in base64url, the mac HMAC-SHA256 of the payload text under the server's key.
/// The key comes from configuration or is made fresh for the run; it is never logged or returned.
/// </summary>
public sealed class TokenService
{
    private const string Version = "v1";
    private readonly byte[] key;
    private readonly TimeSpan lifetime;
    private readonly RoomLimits limits;

    public TokenService(RoomServerSettings settings)
    {
        key = settings.TokenKey.Length > 0 ? Convert.FromBase64String(settings.TokenKey) : RandomNumberGenerator.GetBytes(32);
        lifetime = TimeSpan.FromMinutes(settings.TokenLifetimeMinutes);
        limits = settings.Limits;
        KeyFromConfiguration = settings.TokenKey.Length > 0;
    }

    public bool KeyFromConfiguration { get; }

    public TimeSpan Lifetime => lifetime;

    public string Issue(string userId)
    {
        long expires = DateTimeOffset.UtcNow.Add(lifetime).ToUnixTimeSeconds();
        string nonce = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(12));
        string payload = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(
            string.Create(CultureInfo.InvariantCulture, $"{userId}|{expires}|{nonce}")));
        return $"{Version}.{payload}.{Mac(payload)}";
    }

    /// <summary>The user id the token was issued to; null for a malformed, forged or expired token.</summary>
    public string? Validate(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 512) return null;
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != Version) return null;
        byte[] given;
        try { given = Base64Url.DecodeFromChars(parts[2]); }
        catch (FormatException) { return null; }
        byte[] expected = MacBytes(parts[1]);
        if (!CryptographicOperations.FixedTimeEquals(given, expected)) return null;
        string text;
        try { text = Encoding.UTF8.GetString(Base64Url.DecodeFromChars(parts[1])); }
        catch (FormatException) { return null; }
        var fields = text.Split('|');
        if (fields.Length != 3 || !limits.IsUserId(fields[0])) return null;
        if (!long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expires)) return null;
        if (DateTimeOffset.UtcNow.ToUnixTimeSeconds() >= expires) return null;
        return fields[0];
    }

    private string Mac(string payload) => Base64Url.EncodeToString(MacBytes(payload));

    private byte[] MacBytes(string payload) => HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(payload));
}
