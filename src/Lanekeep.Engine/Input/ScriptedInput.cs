using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Input;

/// <summary>
/// Input for the headless host: a timeline of frames. Each call appends frames after the ones already queued;
/// the first queued frame is applied at the next frame's Input phase, one frame per host step.
/// Pointers default to the mouse id.
/// </summary>
public sealed class ScriptedInput
{
    private readonly List<List<InputEvent>> frames = new();
    private int next;

    public ScriptedInput(GameHost host)
    {
        host.Module<InputState>().Script = this;
        host.Module<EventSystem>();
    }

    /// <summary>Frames queued and not yet applied.</summary>
    public int PendingFrames => frames.Count - next;

    public ScriptedInput PointerDown(Vector2 position, int pointerId = InputState.MousePointerId) =>
        Frame(new InputEvent(InputEventKind.PointerDown, pointerId, position, Key.None, '\0'));

    public ScriptedInput PointerMove(Vector2 position, int pointerId = InputState.MousePointerId) =>
        Frame(new InputEvent(InputEventKind.PointerMove, pointerId, position, Key.None, '\0'));

    public ScriptedInput PointerUp(Vector2 position, int pointerId = InputState.MousePointerId) =>
        Frame(new InputEvent(InputEventKind.PointerUp, pointerId, position, Key.None, '\0'));

    /// <summary>Down on one frame, up on the next, at the same point.</summary>
    public ScriptedInput Tap(Vector2 position, int pointerId = InputState.MousePointerId) =>
        PointerDown(position, pointerId).PointerUp(position, pointerId);

    /// <summary>Down at <paramref name="from"/>, <paramref name="frames"/> evenly spaced moves ending at <paramref name="to"/>, then up there.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames, int pointerId = InputState.MousePointerId)
    {
        if (frames < 1) frames = 1;
        PointerDown(from, pointerId);
        for (int i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, to, (float)i / frames), pointerId);
        return PointerUp(to, pointerId);
    }

    /// <summary>Key down on one frame, up on the next.</summary>
    public ScriptedInput PressKey(Key key)
    {
        Frame(new InputEvent(InputEventKind.KeyDown, 0, default, key, '\0'));
        return Frame(new InputEvent(InputEventKind.KeyUp, 0, default, key, '\0'));
    }

    public ScriptedInput KeyDown(Key key) => Frame(new InputEvent(InputEventKind.KeyDown, 0, default, key, '\0'));

    public ScriptedInput KeyUp(Key key) => Frame(new InputEvent(InputEventKind.KeyUp, 0, default, key, '\0'));

    /// <summary>Types the characters in one frame.</summary>
    public ScriptedInput TypeText(string text)
    {
        var list = new List<InputEvent>(text.Length);
        foreach (char c in text) list.Add(new InputEvent(InputEventKind.Text, 0, default, Key.None, c));
        frames.Add(list);
        return this;
    }

    /// <summary>Frames with no input.</summary>
    public ScriptedInput Wait(int frameCount)
    {
        for (int i = 0; i < frameCount; i++) frames.Add(new List<InputEvent>());
        return this;
    }

    private ScriptedInput Frame(InputEvent e)
    {
        frames.Add(new List<InputEvent>(1) { e });
        return this;
    }

    internal void ApplyNextFrame(InputState state)
    {
        if (next >= frames.Count) return;
        var list = frames[next++];
        for (int i = 0; i < list.Count; i++) state.Inject(list[i]);
        if (next == frames.Count) { frames.Clear(); next = 0; }
    }
}
