using Lanekeep.Engine.Data;
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Game.Toolkit;

/// <summary>The colour a glow fades to (authored data).</summary>
public sealed class SpriteGlowFadeParameters : DataAsset
{
    public Color FinalColor = Color.White;
}
