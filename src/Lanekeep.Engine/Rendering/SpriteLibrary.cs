using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Rendering;

/// <summary>Puts a library on an object; every <see cref="SpriteResolver"/> below it picks from it.</summary>
public sealed class SpriteLibrary : Behaviour
{
    private SpriteLibraryAsset? asset;
    private string? assetName;

    /// <summary>Set directly, or by <see cref="AssetName"/> from the host's <see cref="SpriteLibraryRegistry"/>.</summary>
    public SpriteLibraryAsset? Asset
    {
        get => asset ??= assetName is null ? null : SpriteLibraryRegistry.Current.Find(assetName);
        set { asset = value; assetName = value?.Name; }
    }

    public string? AssetName
    {
        get => assetName;
        set { assetName = value; asset = null; }
    }

    public Sprite? GetSprite(string? category, string? label) => Asset?.GetSprite(category, label);
}
