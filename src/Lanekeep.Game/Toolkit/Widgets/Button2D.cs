using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Input;

namespace Lanekeep.Game.Toolkit;

/// <summary>Receives clicks on a world object (a hero or tower space) through its collider.</summary>
public sealed class Button2D : Behaviour, IPointerClickHandler
{
    /// <summary>Raised with this object's transform on every click that is not the end of a drag.</summary>
    public GameEvent<Transform> OnClickMe { get; } = new();

    /// <summary>Raises <see cref="OnClickMe"/> unless the pointer is dragging.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Dragging) return;
        Log.Write("Clicked");
        OnClickMe.Invoke(Transform);
    }
}
