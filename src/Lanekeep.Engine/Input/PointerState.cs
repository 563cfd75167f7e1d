namespace Lanekeep.Engine.Input;

/// <summary>One pointer (the mouse or a finger) as seen in the current frame. Positions are screen pixels, y down.</summary>
public struct PointerState
{
    /// <summary><see cref="InputState.MousePointerId"/> for the mouse, the touch id otherwise.</summary>
    public int Id;
    public Vector2 Position;
    public Vector2 PreviousPosition;
    public bool Held;
    public bool PressedThisFrame;
    public bool ReleasedThisFrame;

    public readonly Vector2 Delta => Position - PreviousPosition;
}
