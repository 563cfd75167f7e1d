using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Input;

/// <summary>The state of one pointer as handed to handlers; one instance per pointer id, reused across frames.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Screen pixels, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The position through the main camera at depth 0; the screen point itself when there is no camera.</summary>
    public Vector3 WorldPosition { get; internal set; }

    /// <summary>What the pointer is over (a graphic's or a collider's object), as of the last hit test.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object hit when pressed.</summary>
    public GameObject? RawPressed { get; internal set; }

    /// <summary>The object that took the press (its down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that drags (or would, once past the threshold).</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    internal bool EligibleForClick;
    internal bool Present;
    internal GameObject? Hovered;

    /// <summary>A handler may mark the event used; it is cleared before every call.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal PointerEventData Fresh()
    {
        Used = false;
        return this;
    }
}
