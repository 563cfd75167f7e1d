using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Content.Art;

namespace Lanekeep.Game.Content;

/// <summary>
/// The art made by code. It is painted once per process on first use and then only read, so every host
/// (and every test) shares the same book.
/// </summary>
public sealed class GameAssets : HostModule
{
    public ArtBook Art => GameArt.Shared;

    public static GameAssets Current => GameHost.Current.Module<GameAssets>();
}
