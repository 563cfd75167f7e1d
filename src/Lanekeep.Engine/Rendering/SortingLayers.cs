using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// The ordered sorting layer names of the project. Layer order first, then the signed order inside the layer.
/// Unknown names draw in "Default".
/// </summary>
public sealed class SortingLayers : HostModule
{
    public const string Default = "Default";
    private readonly List<string> names = new() { Default };

    public IReadOnlyList<string> Names => names;

    /// <summary>Replaces the layer list (back to front). "Default" is added at the front when missing.</summary>
    public void Define(params string[] layerNames)
    {
        names.Clear();
        if (Array.IndexOf(layerNames, Default) < 0) names.Add(Default);
        names.AddRange(layerNames);
    }

    public int IndexOf(string? name)
    {
        if (name is null) return names.IndexOf(Default);
        int i = names.IndexOf(name);
        return i >= 0 ? i : names.IndexOf(Default);
    }

    public static SortingLayers Current => GameHost.Current.Module<SortingLayers>();

    /// <summary>One sortable key: layer in the high bits, the 32-bit order below (so orders beyond 16 bits keep their place).</summary>
    public static long Key(int layerIndex, int order) => ((long)layerIndex << 32) + ((long)order - int.MinValue);
}
