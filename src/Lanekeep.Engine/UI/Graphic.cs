using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.UI;

/// <summary>Something drawn in an interface rectangle. Needs a <see cref="UI.RectTransform"/> on the same object.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the graphic catches pointers (and hides whatever lies under it from them).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();
}
