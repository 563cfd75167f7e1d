using System.Collections.ObjectModel;

namespace Lanekeep.Game.Data;

/// <summary>
/// Read-only views of private copies, so a definition never shares a writable collection with the code that built it.
/// </summary>
internal static class ReadOnlyCopy
{
    public static IReadOnlyList<T> Of<T>(IEnumerable<T> source) => Array.AsReadOnly(source.ToArray());

    public static IReadOnlyDictionary<string, float> Of(IEnumerable<KeyValuePair<string, float>> source) =>
        new ReadOnlyDictionary<string, float>(new Dictionary<string, float>(source, StringComparer.Ordinal));
}
