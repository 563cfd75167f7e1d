/*
 * Turns polled device snapshots into down, move and up events by comparing each one with what the
 * previous poll remembered. The window's update calls Poll once per frame, after the engine's
 * screen size is set and before the host steps, so a step sees that frame's input. The mouse comes
 * first, then touches, then keys, looked up in a table built once for the class.
 */
using System.Numerics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using EngineKey = Lanekeep.Engine.Input.Key;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Reads mouse, touch and keyboard each frame and posts the changes to the engine's input state, in viewport
/// pixels (the engine's screen is the letterboxed viewport). Mouse and touch feed the same pointer events.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (XKeys xna, EngineKey key)[] KeyMap = BuildKeyMap();
    private readonly GameHost host;
    /// <summary>
    /// Runs parallel to KeyMap: index i holds the state of KeyMap[i] at the last active poll.
    /// </summary>
    private readonly bool[] keyWasDown = new bool[KeyMap.Length];
    private readonly HashSet<int> touchesDown = new();
    private bool mouseWasDown;
    /// <summary>
    /// NaN equals nothing, so the first active poll sees a changed position and posts a move,
    /// unless it posts a press instead.
    /// </summary>
    private Vector2 lastMouse = new(float.NaN, float.NaN);

    public DesktopInput(GameHost host) => this.host = host;

    public void Poll((int x, int y, int width, int height) viewport, bool windowActive)
    {
        var input = host.Module<InputState>();
        if (!windowActive)
        {
            // Losing focus mid-drag must not leave a pointer stuck down.
            if (mouseWasDown) { input.PostPointerUp(InputState.MousePointerId, lastMouse); mouseWasDown = false; }
            return;
        }

        var mouse = Mouse.GetState();
        // Only the letterbox offset is removed, without clamping: with viewport.x at 100, a mouse
        // at 130 gives 30 and one at 80 gives -20.
        var pos = new Vector2(mouse.X - viewport.x, mouse.Y - viewport.y);
        bool down = mouse.LeftButton == ButtonState.Pressed;
        // A press carries its own position, so no move goes with it; a release in a frame with
        // motion follows the move.
        if (down && !mouseWasDown) input.PostPointerDown(InputState.MousePointerId, pos);
        else if (pos != lastMouse) input.PostPointerMove(InputState.MousePointerId, pos);
        if (!down && mouseWasDown) input.PostPointerUp(InputState.MousePointerId, pos);
        mouseWasDown = down;
        lastMouse = pos;

        foreach (var touch in TouchPanel.GetState())
        {
            var p = new Vector2(touch.Position.X - viewport.x, touch.Position.Y - viewport.y);
            switch (touch.State)
            {
                case TouchLocationState.Pressed: touchesDown.Add(touch.Id); input.PostPointerDown(touch.Id, p); break;
                case TouchLocationState.Moved: input.PostPointerMove(touch.Id, p); break;
                case TouchLocationState.Released:
                    // Remove is true only for an id whose press was seen here, so an up is never
                    // posted without its down.
                    if (touchesDown.Remove(touch.Id)) input.PostPointerUp(touch.Id, p);
                    break;
            }
        }

        var keyboard = Keyboard.GetState();
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool isDown = keyboard.IsKeyDown(KeyMap[i].xna);
            if (isDown && !keyWasDown[i]) input.PostKeyDown(KeyMap[i].key);
            else if (!isDown && keyWasDown[i]) input.PostKeyUp(KeyMap[i].key);
            keyWasDown[i] = isDown;
        }
    }

    private static (XKeys, EngineKey)[] BuildKeyMap()
    {
        var map = new List<(XKeys, EngineKey)>
        {
            (XKeys.Escape, EngineKey.Escape), (XKeys.Back, EngineKey.Backspace), (XKeys.Enter, EngineKey.Enter),
            (XKeys.Space, EngineKey.Space), (XKeys.Tab, EngineKey.Tab), (XKeys.Delete, EngineKey.Delete),
            (XKeys.Left, EngineKey.Left), (XKeys.Right, EngineKey.Right), (XKeys.Up, EngineKey.Up), (XKeys.Down, EngineKey.Down),
            (XKeys.LeftShift, EngineKey.LeftShift), (XKeys.RightShift, EngineKey.RightShift),
            (XKeys.LeftControl, EngineKey.LeftControl), (XKeys.RightControl, EngineKey.RightControl),
            (XKeys.LeftAlt, EngineKey.LeftAlt), (XKeys.RightAlt, EngineKey.RightAlt),
        };
        // Adding i relies on both enums numbering these runs consecutively: i = 3 pairs D3 with
        // D3, and below, A + 25 is Z.
        for (int i = 0; i < 10; i++) map.Add((XKeys.D0 + i, EngineKey.D0 + i));
        for (int i = 0; i < 26; i++) map.Add((XKeys.A + i, EngineKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((XKeys.F1 + i, EngineKey.F1 + i));
        return map.ToArray();
    }
}
