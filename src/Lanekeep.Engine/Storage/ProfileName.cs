namespace Lanekeep.Engine.Storage;

/// <summary>Profile names come from the command line, so they become file names only after this check.</summary>
public static class ProfileName
{
    public const int MaxLength = 32;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        foreach (char c in name)
        {
            bool ok = c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '-';
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Throws <see cref="ArgumentException"/> with a message fit for the player when the name is unusable.</summary>
    public static void Check(string? name)
    {
        if (IsValid(name)) return;
        string shown = name is null ? "(none)" : "'" + name + "'";
        throw new ArgumentException(
            $"Profile name {shown} is not allowed: use 1 to {MaxLength} letters, digits, '-' or '_'.", nameof(name));
    }
}
