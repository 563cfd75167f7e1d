using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.Rendering;

/// <summary>Draws one sprite at its object's world matrix, tinted by <see cref="Color"/> and its material.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    private Color color = Color.White;

    // Bumped by every change of the colour, bit for bit, so an animator can tell nobody wrote it since its last pass.
    internal int colorVersion;

    public Color Color
    {
        get => color;
        set
        {
            var old = color;
            color = value;
            if (!Same(old.R, value.R) || !Same(old.G, value.G) || !Same(old.B, value.B) || !Same(old.A, value.A)) colorVersion++;
        }
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>World size to draw at scale 1 instead of the sprite's own; null keeps the sprite's.</summary>
    public Vector2? DrawSize { get; set; }

    /// <summary>The material whose flash parameters tint this sprite; may be shared by many renderers. Null: plain colour.</summary>
    public Material? Material { get; set; }

    public override DrawKind DrawKind => DrawKind.Sprite;

    public override bool IsVisible => Sprite is not null;

    /// <summary>The colour actually drawn: <see cref="Color"/> with the material applied.</summary>
    public Color FinalColor => Material is { } m ? m.Apply(Color) : Color;

    public Vector2 Size => DrawSize ?? Sprite?.WorldSize ?? Vector2.Zero;
}
