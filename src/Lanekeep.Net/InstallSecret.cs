using System.Buffers.Text;
using System.Security.Cryptography;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Net;

/// <summary>
/// The secret this installation proves its user id with: 32 random bytes, made once and kept in the preferences.
/// The device id is no credential (anyone can read or guess one); this secret never leaves the client except to be
/// exchanged for a token.
/// </summary>
public static class InstallSecret
{
    public const string PreferenceKey = "RoomServiceSecret";

    public static string LoadOrCreate(IPreferencesStore preferences)
    {
        var known = preferences.GetString(PreferenceKey, "");
        if (IsWellFormed(known)) return known;
        var made = New();
        preferences.SetString(PreferenceKey, made);
        preferences.Save();
        return made;
    }

    public static string New() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static bool IsWellFormed(string? s) => s is { Length: >= 32 and <= 128 } && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
