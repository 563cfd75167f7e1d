/*
 * Keeps records of all types in one dictionary by case-sensitive name; typed lookups then check
 * the record's type.
 */
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Data;

/// <summary>The data records of one host, by asset name.</summary>
public sealed class DataAssetRegistry : HostModule
{
    private readonly Dictionary<string, DataAsset> assets = new(StringComparer.Ordinal);

    public T Add<T>(T asset) where T : DataAsset
    {
        if (string.IsNullOrEmpty(asset.AssetName)) throw new ArgumentException("A data record needs an asset name.", nameof(asset));
        // A later record with the same name replaces the earlier one, even one of another type.
        assets[asset.AssetName] = asset;
        return asset;
    }

    public T Get<T>(string assetName) where T : DataAsset =>
        assets.TryGetValue(assetName, out var a) && a is T t ? t : throw new KeyNotFoundException($"No {typeof(T).Name} named '{assetName}'.");

    public bool TryGet<T>(string assetName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? asset) where T : DataAsset
    {
        // A name held by a record of another type counts as missing.
        asset = assets.TryGetValue(assetName, out var a) ? a as T : null;
        return asset is not null;
    }

    public IEnumerable<T> All<T>() where T : DataAsset
    {
        // Walks the live dictionary lazily, so adding a new name mid-loop makes the next step
        // throw.
        foreach (var a in assets.Values) if (a is T t) yield return t;
    }
}
