using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Units;

/// <summary>Painted sprites by key ("unit/sword/ally/T1", "proj/arrow" …); null for an unknown key.</summary>
public interface ISpriteSource
{
    Sprite? Find(string key);
}
