namespace Lanekeep.Engine.Rendering;

/// <summary>
/// Anything drawn in world space that must sort together with sprites (renderers, world-space canvases).
/// Register it with <see cref="RenderQueue.Register"/> while it should draw.
/// </summary>
public interface IWorldDrawable
{
    string SortingLayerName { get; }

    int SortingOrder { get; }

    /// <summary>False skips the item this frame without unregistering it.</summary>
    bool IsVisible { get; }

    DrawKind DrawKind { get; }

    Matrix4x4 WorldMatrix { get; }
}
