using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Input;

/// <summary>
/// Pointer and key state of one host. The host (desktop window or a test script) posts raw events at any time;
/// they are applied in order at the start of the next frame's Input phase, and the per-frame flags
/// (pressed / released this frame) hold for that whole frame.
/// </summary>
public sealed class InputState : HostModule
{
    public const int MousePointerId = -1;

    private readonly List<InputEvent> pending = new();
    private readonly List<PointerState> pointers = new();
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly System.Text.StringBuilder text = new();
    private int appliedFrame = -1;
    private int primaryId = int.MinValue;
    private Vector2 lastPrimaryPosition;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    internal ScriptedInput? Script { get; set; }

    public static InputState Current => GameHost.Current.Module<InputState>();

    // --- feeding (host side) ---

    public void PostPointerDown(int pointerId, Vector2 position) => pending.Add(new InputEvent(InputEventKind.PointerDown, pointerId, position, Key.None, '\0'));

    public void PostPointerMove(int pointerId, Vector2 position) => pending.Add(new InputEvent(InputEventKind.PointerMove, pointerId, position, Key.None, '\0'));

    public void PostPointerUp(int pointerId, Vector2 position) => pending.Add(new InputEvent(InputEventKind.PointerUp, pointerId, position, Key.None, '\0'));

    public void PostKeyDown(Key key) => pending.Add(new InputEvent(InputEventKind.KeyDown, 0, default, key, '\0'));

    public void PostKeyUp(Key key) => pending.Add(new InputEvent(InputEventKind.KeyUp, 0, default, key, '\0'));

    /// <summary>Typed characters, for text fields.</summary>
    public void PostText(char c) => pending.Add(new InputEvent(InputEventKind.Text, 0, default, Key.None, c));

    // --- reading (game side) ---

    /// <summary>The pointers seen this frame, released ones included for the frame they were released in.</summary>
    public IReadOnlyList<PointerState> Pointers => pointers;

    public int TouchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id != MousePointerId) n++;
            return n;
        }
    }

    /// <summary>The position of the primary pointer (the mouse, or the first finger down), screen pixels, y down.</summary>
    public Vector2 MousePosition => TryGetPrimary(out var p) ? p.Position : lastPrimaryPosition;

    /// <summary>Button 0 is the primary pointer, mouse or finger alike; other buttons are not tracked.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && TryGetPrimary(out var p) && p.PressedThisFrame;

    public bool GetMouseButton(int button) => button == 0 && TryGetPrimary(out var p) && (p.Held || p.PressedThisFrame);

    public bool GetMouseButtonUp(int button) => button == 0 && TryGetPrimary(out var p) && p.ReleasedThisFrame;

    public bool GetKeyDown(Key key) => down[(int)key];

    public bool GetKey(Key key) => held[(int)key] || down[(int)key];

    public bool GetKeyUp(Key key) => up[(int)key];

    /// <summary>Characters typed this frame.</summary>
    public string InputString { get; private set; } = "";

    public bool TryGetPointer(int id, out PointerState state)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) { state = pointers[i]; return true; }
        state = default;
        return false;
    }

    private bool TryGetPrimary(out PointerState state) => TryGetPointer(primaryId, out state);

    protected internal override void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.Input) BeginFrame();
    }

    /// <summary>Applies the queued events once per frame; the event system calls it too so module order does not matter.</summary>
    internal void BeginFrame()
    {
        int frame = Host.Clocks.FrameCount;
        if (appliedFrame == frame) return;
        appliedFrame = frame;

        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            var p = pointers[i];
            if (p.ReleasedThisFrame) { pointers.RemoveAt(i); continue; }
            p.PressedThisFrame = false;
            p.PreviousPosition = p.Position;
            pointers[i] = p;
        }
        Array.Clear(down);
        Array.Clear(up);
        text.Clear();

        Script?.ApplyNextFrame(this);
        for (int i = 0; i < pending.Count; i++) Apply(pending[i]);
        pending.Clear();

        InputString = text.Length == 0 ? "" : text.ToString();

        if (TryGetPrimary(out var primary)) lastPrimaryPosition = primary.Position;
        else if (pointers.Count > 0) { primaryId = pointers[0].Id; lastPrimaryPosition = pointers[0].Position; }
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
            {
                int i = IndexOf(e.PointerId);
                if (i < 0)
                {
                    pointers.Add(new PointerState { Id = e.PointerId, Position = e.Position, PreviousPosition = e.Position });
                    i = pointers.Count - 1;
                }
                var p = pointers[i];
                p.Position = e.Position;
                p.Held = true;
                p.PressedThisFrame = true;
                p.ReleasedThisFrame = false;
                pointers[i] = p;
                // The first finger down while no other is held leads; the mouse always leads when it is used.
                if (e.PointerId == MousePointerId || !TryGetPrimary(out var prim) || !prim.Held || prim.Id == e.PointerId) primaryId = e.PointerId;
                break;
            }
            case InputEventKind.PointerMove:
            {
                int i = IndexOf(e.PointerId);
                if (i < 0)
                {
                    // A hovering mouse is tracked too, without being held.
                    pointers.Add(new PointerState { Id = e.PointerId, Position = e.Position, PreviousPosition = e.Position });
                    if (!TryGetPrimary(out _)) primaryId = e.PointerId;
                    break;
                }
                var p = pointers[i];
                p.Position = e.Position;
                pointers[i] = p;
                break;
            }
            case InputEventKind.PointerUp:
            {
                int i = IndexOf(e.PointerId);
                if (i < 0) break; // an up without a down (focus changes) is ignored
                var p = pointers[i];
                p.Position = e.Position;
                if (p.Held || p.PressedThisFrame) p.ReleasedThisFrame = true;
                p.Held = false;
                pointers[i] = p;
                break;
            }
            case InputEventKind.KeyDown:
                if (e.Key == Key.None) break;
                if (!held[(int)e.Key]) down[(int)e.Key] = true;
                held[(int)e.Key] = true;
                break;
            case InputEventKind.KeyUp:
                if (e.Key == Key.None) break;
                if (held[(int)e.Key]) up[(int)e.Key] = true;
                held[(int)e.Key] = false;
                break;
            case InputEventKind.Text:
                text.Append(e.Character);
                break;
        }
    }

    internal void Inject(in InputEvent e) => Apply(e);

    private int IndexOf(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return i;
        return -1;
    }
}
