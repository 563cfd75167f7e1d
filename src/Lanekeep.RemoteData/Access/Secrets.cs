using System.Security.Cryptography;
using System.Text;

namespace Lanekeep.RemoteData.Access;

/// <summary>The admin key check and the keyed ids derived from player ids.</summary>
internal sealed class Secrets
{
    private readonly byte[]? adminKeyHash;
    private readonly byte[] identityKey;

    public Secrets(RemoteDataOptions options)
    {
        if (options.IdentityKey is not { Length: >= RemoteDataOptions.MinimumSecretLength })
            throw new ArgumentException($"RemoteDataOptions.IdentityKey must be set from configuration ({RemoteDataOptions.MinimumSecretLength}+ characters).");
        identityKey = Encoding.UTF8.GetBytes(options.IdentityKey);
        if (options.AdminKey is { Length: >= RemoteDataOptions.MinimumSecretLength })
            adminKeyHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.AdminKey));
    }

    public bool HasAdminKey => adminKeyHash is not null;

    /// <summary>Hashing first gives equal lengths, so the comparison takes the same time whatever was sent.</summary>
    public bool IsAdminKey(string? candidate)
    {
        if (adminKeyHash is null || candidate is null) return false;
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(candidate)), adminKeyHash);
    }

    /// <summary>A stable id for a player within one purpose; without the key it cannot be linked back.</summary>
    public string Derive(string purpose, string playerId)
    {
        var mac = HMACSHA256.HashData(identityKey, Encoding.UTF8.GetBytes(purpose + "\n" + playerId));
        return Convert.ToHexStringLower(mac.AsSpan(0, 16));
    }
}
