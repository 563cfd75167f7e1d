using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.Rendering;

/// <summary>One entry of the sorted draw list. Sprite fields are filled for <see cref="DrawKind.Sprite"/> only.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public IWorldDrawable Source;
    public int LayerIndex;
    public int Order;

    /// <summary>Registration number: the stable tiebreak between equal layer and order.</summary>
    public long Serial;

    public Matrix4x4 WorldMatrix;
    public Sprite? Sprite;

    /// <summary>Renderer colour with its material applied.</summary>
    public Color Color;

    /// <summary>World size at scale 1 (the sprite's own size or the renderer's override).</summary>
    public Vector2 Size;

    public bool FlipX;
    public bool FlipY;

    /// <summary>From <see cref="Renderer.IsStatic"/>.</summary>
    public bool IsStatic;
}
