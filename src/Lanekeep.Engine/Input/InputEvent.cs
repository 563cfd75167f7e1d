namespace Lanekeep.Engine.Input;

internal enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Text }

/// <summary>One raw event from the host or a script, applied at the next Input phase.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, int PointerId, Vector2 Position, Key Key, char Character);
