using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Toolkit;

/// <summary>Sorts its sprite by height on screen: lower objects draw in front.</summary>
public sealed class LayerController : Behaviour
{
    /// <summary>The authored order, read at first run; the height is added to it.</summary>
    public int OriginalLayer;

    /// <summary>The sprite to sort; the one on this object when not set.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>The point whose height counts; this object when not set.</summary>
    public Transform? Positioner;

    protected override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer is null) return;
        OriginalLayer = spriteRenderer.SortingOrder;
        SetLayer();
    }

    /// <summary>Sorting order = the authored order + the height × −1000 (rounded half to even).</summary>
    public void SetLayer()
    {
        if (spriteRenderer is null) return;
        float y = (Positioner ?? Transform).Position.Y;
        spriteRenderer.SortingOrder = Rounding.SaturatingAdd(OriginalLayer, Rounding.HalfEven(y * -1000f));
    }
}
