using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Content.Art;

namespace Lanekeep.Game.Content;

/// <summary>
/// The art made by code. It is painted once per process on first use and then only read, so every host
/// (and every test) shares the same book.
/// </summary>
public sealed class GameAssets : HostModule
{
    private static readonly Lazy<ArtBook> SharedArt = new(GameArt.Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public ArtBook Art => SharedArt.Value;

    public static GameAssets Current => GameHost.Current.Module<GameAssets>();
}
