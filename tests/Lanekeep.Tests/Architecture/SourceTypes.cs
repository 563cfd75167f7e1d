using System.Text.RegularExpressions;

namespace Lanekeep.Tests.Architecture;

/// <summary>Where a type is declared in the source tree: its folders and the lines of its declarations (partial files together).</summary>
public sealed record SourceType(string FullName, IReadOnlyList<string> Files, int Lines)
{
    /// <summary>The folder of its first file, relative to the project ('' for the project root).</summary>
    public string Folder => Files.Count == 0 ? "" : Path.GetDirectoryName(Files[0])!.Replace('\\', '/');
}

/// <summary>
/// A plain scan of C# files with file-scoped namespaces: a top-level type starts at a declaration in column 0
/// and runs to the next one or the end of the file. Its size is the non-blank lines of that span.
/// </summary>
public static partial class SourceTypes
{
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;")]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^(?:(?:public|internal|private|protected|sealed|static|abstract|partial|readonly|ref|unsafe|file|new)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+@?(\w+)")]
    private static partial Regex Declaration();

    /// <summary>Scans files given as (path relative to the project, text).</summary>
    public static IReadOnlyDictionary<string, SourceType> Scan(IEnumerable<(string Path, string Text)> files)
    {
        var found = new Dictionary<string, (List<string> files, int lines)>(StringComparer.Ordinal);
        foreach (var (path, text) in files)
        {
            var lines = text.Split('\n');
            string ns = "";
            string? current = null;
            int count = 0;
            void Close()
            {
                if (current is null) return;
                if (!found.TryGetValue(current, out var entry)) found[current] = entry = (new List<string>(), 0);
                if (!entry.files.Contains(path)) entry.files.Add(path);
                found[current] = (entry.files, entry.lines + count);
            }
            foreach (var raw in lines)
            {
                var line = raw.TrimEnd('\r');
                var n = NamespaceLine().Match(line);
                if (n.Success) { ns = n.Groups[1].Value; continue; }
                var d = Declaration().Match(line);
                if (d.Success)
                {
                    Close();
                    current = ns.Length == 0 ? d.Groups[1].Value : ns + "." + d.Groups[1].Value;
                    count = 0;
                }
                if (current is not null && line.Trim().Length > 0) count++;
            }
            Close();
        }
        return found.ToDictionary(kv => kv.Key, kv => new SourceType(kv.Key, kv.Value.files, kv.Value.lines), StringComparer.Ordinal);
    }

    /// <summary>Scans every .cs file of a project folder, leaving out build output.</summary>
    public static IReadOnlyDictionary<string, SourceType> ScanProject(string projectDir) =>
        Scan(Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(projectDir, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("obj/", StringComparison.Ordinal) && !f.StartsWith("bin/", StringComparison.Ordinal))
            .Select(f => (f, File.ReadAllText(Path.Combine(projectDir, f)))));

    /// <summary>The repository root: the first folder above the test assembly that holds the solution.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanekeep.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No Lanekeep.sln above {AppContext.BaseDirectory}.");
    }
}
