using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.Rendering;

/// <summary>Draws one sprite at its object's world matrix, tinted by <see cref="Color"/> and its material.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            PartChanged();
        }
    }

    private Color color = Color.White;

    // A change of the colour, bit for bit, or of the sprite moves the object's part counter (Transform), which an
    // animator reads to tell nobody wrote what it drives since its last pass.
    public Color Color
    {
        get => color;
        set
        {
            var old = color;
            color = value;
            if (!Same(old.R, value.R) || !Same(old.G, value.G) || !Same(old.B, value.B) || !Same(old.A, value.A)) PartChanged();
        }
    }

    internal void PartChanged()
    {
        if (GameObjectOrNull is { } go) go.Transform.poseVersion++;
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
