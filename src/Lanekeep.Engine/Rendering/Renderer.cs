using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// Base of everything the engine draws: a sorting layer by name and a signed order inside it. Registered with the
/// host's <see cref="RenderQueue"/> while active and enabled.
/// </summary>
public abstract class Renderer : Behaviour, IWorldDrawable, Physics.ISortingKeyProvider
{
    public string SortingLayerName { get; set; } = SortingLayers.Default;

    private int order;
    private SortOffset? follows;

    /// <summary>
    /// Full 32-bit: depth sorting writes order − 1000 × y, far beyond 16 bits. While the renderer follows a
    /// <see cref="SortOffset"/> this reads its base order plus the offset's value; setting it lets go of the offset.
    /// </summary>
    public int SortingOrder
    {
        get => follows is null ? order : unchecked(order + follows.Value);
        set
        {
            if (follows is not null)
            {
                follows.Released++;
                follows = null;
            }
            order = value;
        }
    }

    /// <summary>Sorts at <paramref name="baseOrder"/> plus the offset's value from now on, until the order is set directly.</summary>
    public void FollowOffset(SortOffset offset, int baseOrder)
    {
        follows = offset;
        order = baseOrder;
    }

    /// <summary>Keeps the order it sorts at now and stops following any offset (no release is counted).</summary>
    public void HoldOrder()
    {
        if (follows is null) return;
        order = unchecked(order + follows.Value);
        follows = null;
    }

    /// <summary>The offset this renderer follows, if any.</summary>
    public SortOffset? FollowedOffset => follows;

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
