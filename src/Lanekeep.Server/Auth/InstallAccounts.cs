using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Lanekeep.Server.Auth;

public enum SecretCheck
{
    /// <summary>The user id was new: the secret is now its own.</summary>
    Registered,
    Verified,
    WrongSecret,
    /// <summary>The store is full and cannot take a new user.</summary>
    Full,
}

/// <summary>
/// Which install secret belongs to which user id. A user id is the game's identity (by default its device id, which
/// is no credential); the first install to claim it registers its secret, and later claims must present the same one.
/// Replaceable by a shared store; the server keeps only hashes.
/// </summary>
public interface IInstallAccounts
{
    SecretCheck Check(string userId, string secret);
}

/// <summary>The in-memory store: SHA-256 of each secret (secrets are long random strings, so a plain hash suffices).</summary>
public sealed class InMemoryInstallAccounts : IInstallAccounts
{
    private readonly ConcurrentDictionary<string, byte[]> hashes = new(StringComparer.Ordinal);
    private readonly int capacity;

    public InMemoryInstallAccounts(RoomServerSettings settings) => capacity = settings.MaxAccounts;

    public SecretCheck Check(string userId, string secret)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
        if (hashes.TryGetValue(userId, out var known))
            return CryptographicOperations.FixedTimeEquals(known, hash) ? SecretCheck.Verified : SecretCheck.WrongSecret;
        if (hashes.Count >= capacity) return SecretCheck.Full;
        var stored = hashes.GetOrAdd(userId, hash);
        return ReferenceEquals(stored, hash) ? SecretCheck.Registered
            : CryptographicOperations.FixedTimeEquals(stored, hash) ? SecretCheck.Verified : SecretCheck.WrongSecret;
    }
}
