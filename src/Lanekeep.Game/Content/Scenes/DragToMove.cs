/*
 * Moves its object with the pointer at a constant offset: OnBeginDrag stores the offset, OnDrag
 * applies it to each new pointer position, and OnEndDrag resets the scale. Without a main camera
 * the first two do nothing.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>Lets the pointer drag a world object; it grows a little while held.</summary>
public sealed class DragToMove : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector3 grab;

    public void OnBeginDrag(PointerEventData e)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        // An object at X 2.5 grabbed at X 2 keeps 0.5, so it does not jump to centre itself under
        // the pointer.
        grab = Transform.Position - cam.ScreenToWorldPoint(e.Position);
        Transform.LocalScale = new Vector3(1.15f, 1.15f, 1f);
    }

    public void OnDrag(PointerEventData e)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var p = cam.ScreenToWorldPoint(e.Position) + grab;
        // Only X and Y follow the pointer; Z is pinned to 0.
        Transform.Position = new Vector3(p.X, p.Y, 0f);
    }

    public void OnEndDrag(PointerEventData e) => Transform.LocalScale = Vector3.One;
}
