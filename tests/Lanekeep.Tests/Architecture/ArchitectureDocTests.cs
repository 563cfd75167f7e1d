/*
 * Compares two sets of relative folder paths: those in the first column of the table in
 * docs/ARCHITECTURE.md and those found on disk. Under src, projects count together with their
 * subfolders at any depth, apart from build output, while under tests, bench and tools only the
 * project folders themselves count. Both sets use forward slashes and no trailing slash, so equal
 * folders compare as equal text.
 */
using System.Text.RegularExpressions;

namespace Lanekeep.Tests.Architecture;

/// <summary>The architecture document's folder table names every folder of the projects, and no folder that is gone.</summary>
public class ArchitectureDocTests
{
    private static readonly string Root = SourceTypes.RepositoryRoot();

    [Fact]
    public void The_folder_table_names_every_source_folder_and_no_other()
    {
        var doc = File.ReadAllText(Path.Combine(Root, "docs", "ARCHITECTURE.md"));
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in Regex.Matches(doc, @"^\| `((?:src|tests|bench|tools)/[^`]+)` \|", RegexOptions.Multiline))
            named.Add(m.Groups[1].Value.TrimEnd('/'));

        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var project in Directory.GetDirectories(Path.Combine(Root, "src")))
            foreach (var dir in Directory.GetDirectories(project, "*", SearchOption.AllDirectories).Prepend(project))
            {
                var rel = Path.GetRelativePath(Root, dir).Replace('\\', '/');
                if (rel.Contains("/bin", StringComparison.Ordinal) || rel.Contains("/obj", StringComparison.Ordinal)) continue;
                folders.Add(rel);
            }
        foreach (var top in new[] { "tests", "bench", "tools" })
            foreach (var project in Directory.GetDirectories(Path.Combine(Root, top)))
                folders.Add(Path.GetRelativePath(Root, project).Replace('\\', '/'));

        // The first assert lists folders the table lacks, the second lists rows whose folder is
        // gone.
        Assert.Empty(folders.Except(named).Order(StringComparer.Ordinal));
        Assert.Empty(named.Except(folders).Order(StringComparer.Ordinal));
    }
}
