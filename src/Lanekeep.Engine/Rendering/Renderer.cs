using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// Base of everything the engine draws: a sorting layer by name and a signed order inside it. Registered with the
/// host's <see cref="RenderQueue"/> while active and enabled.
/// </summary>
public abstract class Renderer : Behaviour, IWorldDrawable, Physics.ISortingKeyProvider
{
    public string SortingLayerName { get; set; } = SortingLayers.Default;

    /// <summary>Full 32-bit: depth sorting writes order − 1000 × y, far beyond 16 bits.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Layer and order as one key; pointer picking prefers the collider whose renderer draws on top.</summary>
    public long SortingKey => SortingLayers.Key(SortingLayers.Current.IndexOf(SortingLayerName), SortingOrder);

    public virtual bool IsVisible => true;

    /// <summary>
    /// The scene's word that this rarely changes (the field, the still parts of the castles): a host may draw the
    /// leading run of such items once into a cached picture and redraw it only when one of them changes.
    /// </summary>
    public bool IsStatic { get; set; }

    public abstract DrawKind DrawKind { get; }

    public Matrix4x4 WorldMatrix => Transform.WorldMatrix;

    /// <summary>Index in the render queue's entry list while registered, so showing and hiding cost no search.</summary>
    internal int QueueSlot = -1;

    protected internal override void OnEnable() => RenderQueue.Current.Register(this);

    protected internal override void OnDisable() => RenderQueue.Current.Unregister(this);
}
