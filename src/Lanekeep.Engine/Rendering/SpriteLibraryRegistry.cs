using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Rendering;

/// <summary>The host's sprite libraries by name, filled when the art is loaded.</summary>
public sealed class SpriteLibraryRegistry : HostModule
{
    private readonly Dictionary<string, SpriteLibraryAsset> byName = new(StringComparer.Ordinal);

    public static SpriteLibraryRegistry Current => GameHost.Current.Module<SpriteLibraryRegistry>();

    public SpriteLibraryAsset Add(SpriteLibraryAsset asset)
    {
        byName[asset.Name] = asset;
        return asset;
    }

    public SpriteLibraryAsset? Find(string name) => byName.TryGetValue(name, out var a) ? a : null;
}
