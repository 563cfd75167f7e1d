namespace Lanekeep.Engine.Services.Database;

/// <summary>
/// Checks a database path such as "/User/abc/Gold". Segments come from outside (user ids, hero names), so each must
/// be non-empty and free of '.', '#', '$', '[', ']' and control characters. "" and "/" name the root.
/// </summary>
public static class DatabasePath
{
    public const int MaxSegmentLength = 768;

    /// <returns>The segments; false with a reason when the path is not allowed.</returns>
    public static bool TryParse(string? path, out string[] segments, out string problem)
    {
        segments = Array.Empty<string>();
        problem = "";
        if (path is null) { problem = "no path"; return false; }
        string p = path.StartsWith('/') ? path[1..] : path;
        if (p.Length == 0) return true;
        var parts = p.Split('/');
        foreach (var s in parts)
        {
            if (s.Length == 0) { problem = "empty segment"; return false; }
            if (s.Length > MaxSegmentLength) { problem = "segment too long"; return false; }
            foreach (char c in s)
            {
                if (c is '.' or '#' or '$' or '[' or ']') { problem = "'" + c + "' in segment '" + s + "'"; return false; }
                if (char.IsControl(c)) { problem = "control character in a segment"; return false; }
            }
        }
        segments = parts;
        return true;
    }

    public static bool IsValid(string? path) => TryParse(path, out _, out _);
}
