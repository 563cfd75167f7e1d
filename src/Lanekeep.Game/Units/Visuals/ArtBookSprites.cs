using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Art;

namespace Lanekeep.Game.Units;

/// <summary>The painted art book as the sprite source of unit, projectile and effect visuals.</summary>
public sealed class ArtBookSprites(ArtBook book) : ISpriteSource
{
    public Sprite? Find(string key) => book.TryGet(key, out var s) ? s : null;
}
