namespace Lanekeep.Tests.Architecture;

/// <summary>One layer: the namespaces and source folders that make it, and the layers it may use.</summary>
public sealed record Layer(string Name, string[] Namespaces, string[] Folders, string[] MayUse);

/// <summary>
/// Finds the layer of a type. A type goes by its namespace (the longest listed prefix wins); a namespace named
/// in <see cref="ByFolder"/> spans layers, so its types go by the source folder of their files instead (the
/// longest listed folder wins), and by namespace when no file of theirs is found.
/// </summary>
public sealed class LayerMap
{
    public LayerMap(IReadOnlyList<Layer> layers, IReadOnlyCollection<string> byFolder)
    {
        Layers = layers;
        ByFolder = byFolder;
        foreach (var l in layers)
            foreach (var used in l.MayUse)
                if (!layers.Any(x => x.Name == used)) throw new ArgumentException($"Layer '{l.Name}' may use unknown layer '{used}'.");
    }

    public IReadOnlyList<Layer> Layers { get; }

    public IReadOnlyCollection<string> ByFolder { get; }

    public Layer? Find(string name) => Layers.FirstOrDefault(l => l.Name == name);

    /// <summary>The layer of a type in namespace <paramref name="ns"/> whose files lie in <paramref name="folder"/> (relative, '/'-separated; null when unknown).</summary>
    public Layer? LayerOf(string ns, string? folder)
    {
        if (folder is not null && ByFolder.Contains(ns))
        {
            var byFolder = Best(l => l.Folders, folder, FolderContains);
            if (byFolder is not null) return byFolder;
        }
        return Best(l => l.Namespaces, ns, NamespaceContains);
    }

    /// <summary>Whether a type of layer <paramref name="from"/> may refer to one of layer <paramref name="to"/>.</summary>
    public static bool MayRefer(Layer from, Layer to) => from.Name == to.Name || from.MayUse.Contains(to.Name);

    private Layer? Best(Func<Layer, string[]> keys, string value, Func<string, string, bool> contains)
    {
        Layer? best = null;
        int bestLength = -1;
        foreach (var l in Layers)
            foreach (var k in keys(l))
                if (contains(k, value) && k.Length > bestLength) { best = l; bestLength = k.Length; }
        return best;
    }

    private static bool NamespaceContains(string prefix, string ns) =>
        ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal);

    private static bool FolderContains(string prefix, string folder) =>
        prefix.Length == 0 || folder == prefix || folder.StartsWith(prefix + "/", StringComparison.Ordinal);
}
