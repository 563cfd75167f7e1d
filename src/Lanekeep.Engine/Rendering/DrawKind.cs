namespace Lanekeep.Engine.Rendering;

/// <summary>What a draw item holds; the drawing host switches on it and reads the source for the geometry.</summary>
public enum DrawKind
{
    Sprite,
    Line,
    Trail,
    Particles,

    /// <summary>An <see cref="IWorldDrawable"/> from outside the engine's renderers (world-space canvases).</summary>
    Custom,
}
