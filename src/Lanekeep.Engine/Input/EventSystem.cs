/*
 * Keeps one PointerEventData per pointer id and carries a gesture across frames in it. OnPhase has
 * InputState apply its queue, runs Process on each pointer, then drops the data of pointers that
 * are gone. Process hit-tests with Raycast, updates hover, then runs Press, Drag and Release in
 * that order, so a down and up within one frame still make a whole tap. FindOwner picks the
 * receiver by walking up from the hit object. Handlers get the same reused data object, passed
 * through Fresh, so they should not keep it as a snapshot.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Physics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;

namespace Lanekeep.Engine.Input;

/// <summary>
/// Turns pointers into press, click and drag calls at the Input phase. Hit order: screen canvases (highest sort
/// order first, then the last-drawn graphic), then world canvases and world colliders through the main camera, the
/// highest sorting key winning and later registration breaking ties. Whatever is hit first hides everything below.
/// </summary>
public sealed class EventSystem : HostModule
{
    private readonly List<PointerEventData> data = new();
    private readonly List<Collider2D> colliderHits = new();

    /// <summary>Movement in canvas reference units (1080 × 1920 portrait) before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>False stops all pointer handling (modal hosts, tests of raw input).</summary>
    public bool Enabled { get; set; } = true;

    public static EventSystem Current => GameHost.Current.Module<EventSystem>();

    protected internal override void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        var input = Host.Module<InputState>();
        // InputState applies its queue once per frame number, so this call is harmless if that
        // module already ran. It comes before the Enabled test, so input state stays current while
        // pointer handling is off.
        input.BeginFrame();
        if (!Enabled) return;

        // Entries not marked again below belong to pointers that have gone. A released pointer is
        // still listed in its release frame, so its entry goes one frame later.
        for (int i = 0; i < data.Count; i++) data[i].Present = false;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            var d = GetData(p.Id);
            d.Present = true;
            Process(d, p);
        }
        // Runs backwards so RemoveAt does not skip an entry. An entry can still be dragging here
        // if its release came while Enabled was false; Cancel then ends that drag.
        for (int i = data.Count - 1; i >= 0; i--)
        {
            var d = data[i];
            if (d.Present) continue;
            if (d.Dragging) Cancel(d);
            data.RemoveAt(i);
        }
    }

    /// <summary>The object under a screen point by the hit order above, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var ui = Host.Module<CanvasRegistry>();
        var g = ui.RaycastScreen(screenPoint);
        if (g is not null) return g.GameObject;

        var worldUi = ui.RaycastWorld(screenPoint, out var worldCanvas);
        GameObject? best = worldUi?.GameObject;
        long bestKey = worldCanvas is null ? long.MinValue : worldCanvas.SortingKey;
        // int.MaxValue means no collider has won yet. It makes a world canvas keep a tie: canvas
        // key 5 against collider key 5 leaves the canvas on top, while of two colliders with key 5
        // and orders 3 and 7, the one with 7 wins.
        int bestOrder = int.MaxValue;

        var cam = Camera.Main;
        if (cam is null) return best;
        var w = cam.ScreenToWorldPoint(screenPoint);
        colliderHits.Clear();
        Host.Module<ColliderRegistry>().OverlapPoint(new Vector2(w.X, w.Y), colliderHits);
        for (int i = 0; i < colliderHits.Count; i++)
        {
            var c = colliderHits[i];
            // A collider without a sorting key gets the lowest value, so it wins only over nothing
            // or over another such collider registered earlier.
            long key = c.GameObject.GetComponent<ISortingKeyProvider>() is { } sp ? sp.SortingKey : long.MinValue;
            if (best is null || key > bestKey || (key == bestKey && bestOrder != int.MaxValue && c.registrationOrder > bestOrder))
            {
                best = c.GameObject;
                bestKey = key;
                bestOrder = c.registrationOrder;
            }
        }
        // Empties the shared list so it does not hold on to colliders between calls.
        colliderHits.Clear();
        return best;
    }

    /// <summary>True when a screen canvas graphic is under the point (taps there should not reach the field).</summary>
    public bool IsOverScreenUI(Vector2 screenPoint) => Host.Module<CanvasRegistry>().RaycastScreen(screenPoint) is not null;

    private PointerEventData GetData(int id)
    {
        for (int i = 0; i < data.Count; i++) if (data[i].PointerId == id) return data[i];
        var d = new PointerEventData(id);
        data.Add(d);
        return d;
    }

    private void Process(PointerEventData d, in PointerState p)
    {
        d.Position = p.Position;
        // A press counts as no movement, even if the mouse jumped to the press point in that
        // frame.
        d.Delta = p.PressedThisFrame ? Vector2.Zero : p.Delta;
        var cam = Camera.Main;
        d.WorldPosition = cam is null ? new Vector3(p.Position, 0f) : cam.ScreenToWorldPoint(p.Position);

        bool moved = d.Delta != Vector2.Zero;
        // A still pointer over an object skips the hit test and keeps its last PointerEnter. Over
        // nothing it tests each frame, so an object that appears beneath it gets its enter call.
        if (p.PressedThisFrame || p.ReleasedThisFrame || moved || d.Hovered is null)
        {
            var hit = Raycast(p.Position);
            d.PointerEnter = hit;
            UpdateHover(d, hit);
        }

        if (p.PressedThisFrame) Press(d);
        if (d.PointerPress is not null || d.PointerDrag is not null) Drag(d, moved);
        if (p.ReleasedThisFrame) Release(d);
    }

    private void UpdateHover(PointerEventData d, GameObject? hit)
    {
        if (ReferenceEquals(d.Hovered, hit) && hit == d.Hovered) return;
        var old = d.Hovered;
        // Stored before the handlers run, so they already see the new hover state.
        d.Hovered = hit;
        var exitOwner = FindOwner<IPointerExitHandler>(old, out var exit);
        var enterOwner = FindOwner<IPointerEnterHandler>(hit, out var enter);
        // Moving between two children of one button finds the same owner for both, so the button
        // gets neither exit nor enter.
        if (ReferenceEquals(exitOwner, enterOwner) && exitOwner is not null) return;
        exit?.OnPointerExit(d.Fresh());
        enter?.OnPointerEnter(d.Fresh());
    }

    private void Press(PointerEventData d)
    {
        var hit = d.PointerEnter;
        d.PressPosition = d.Position;
        d.RawPressed = hit;
        d.Dragging = false;
        d.EligibleForClick = true;

        var downOwner = FindOwner<IPointerDownHandler>(hit, out var down);
        var clickOwner = FindOwner<IPointerClickHandler>(hit, out _);
        // The nearest down handler takes the press, and a click handler stands in when there is
        // none. Release compares the click owner with this object.
        d.PointerPress = downOwner ?? clickOwner;
        down?.OnPointerDown(d.Fresh());

        var dragOwner = FindOwner<IDragHandler>(hit, out _) ?? FindOwner<IBeginDragHandler>(hit, out _);
        // One pointer drags an object at a time; a second finger on it neither clicks nor drags.
        if (dragOwner is not null && IsDraggedByOther(dragOwner, d)) dragOwner = null;
        d.PointerDrag = dragOwner;
    }

    /// <summary>
    /// Counts only drags past the threshold. Two fingers may both press an object before either
    /// drags, so Drag asks again when the threshold is crossed.
    /// </summary>
    private bool IsDraggedByOther(GameObject owner, PointerEventData self)
    {
        for (int i = 0; i < data.Count; i++)
        {
            var o = data[i];
            if (!ReferenceEquals(o, self) && o.Dragging && o.PointerDrag == owner) return true;
        }
        return false;
    }

    private void Drag(PointerEventData d, bool moved)
    {
        var drag = d.PointerDrag;
        if (drag is null) { d.PointerDrag = null; d.Dragging = false; return; }
        if (!d.Dragging)
        {
            // The threshold is scaled to screen pixels and compared squared, avoiding a root: 10
            // units at scale 0.5 is 5 pixels, so the drag starts at a squared distance of 25.
            float threshold = DragThreshold * ReferenceScale();
            if (Vector2.DistanceSquared(d.Position, d.PressPosition) < threshold * threshold) return;
            if (IsDraggedByOther(drag, d)) { d.PointerDrag = null; return; }
            d.Dragging = true;
            if (d.PointerPress is not null && d.PointerPress != drag)
            {
                // Another object takes over the gesture: the pressed one is released without a click.
                FindHandler<IPointerUpHandler>(d.PointerPress)?.OnPointerUp(d.Fresh());
                // Cleared so that Release sends no second up. When the pressed object is itself
                // the dragger this branch is skipped, and a click remains possible.
                d.PointerPress = null;
                d.EligibleForClick = false;
            }
            FindHandler<IBeginDragHandler>(drag)?.OnBeginDrag(d.Fresh());
            // Makes OnDrag follow OnBeginDrag in the same frame.
            moved = true;
        }
        if (moved && d.PointerDrag is { } still) FindHandler<IDragHandler>(still)?.OnDrag(d.Fresh());
    }

    /// <summary>
    /// Calls go out as up, click, end drag. The click needs the click owner now under the pointer
    /// to be the pressed object; the gesture fields are cleared last because handlers may read
    /// them.
    /// </summary>
    private void Release(PointerEventData d)
    {
        var press = d.PointerPress;
        if (press is not null) FindHandler<IPointerUpHandler>(press)?.OnPointerUp(d.Fresh());

        var clickOwner = FindOwner<IPointerClickHandler>(d.PointerEnter, out var click);
        if (d.EligibleForClick && press is not null && clickOwner is not null && clickOwner == press)
            click!.OnPointerClick(d.Fresh());

        if (d.Dragging && d.PointerDrag is { } drag) FindHandler<IEndDragHandler>(drag)?.OnEndDrag(d.Fresh());

        d.PointerPress = null;
        d.PointerDrag = null;
        d.RawPressed = null;
        d.Dragging = false;
        d.EligibleForClick = false;
    }

    /// <summary>
    /// Ends the drag without an up or click call.
    /// </summary>
    private static void Cancel(PointerEventData d)
    {
        if (d.PointerDrag is { } drag) FindHandler<IEndDragHandler>(drag)?.OnEndDrag(d.Fresh());
        d.Dragging = false;
        d.PointerDrag = null;
        d.PointerPress = null;
    }

    /// <summary>Screen pixels per reference unit of the portrait reference canvas on the current window.</summary>
    private float ReferenceScale()
    {
        var s = Screen.Of(Host);
        // A window without size gives no usable fit, so the threshold is taken as plain pixels.
        if (s.IsZeroSized) return 1f;
        Canvas.ComputeFit(new Vector2(s.Width, s.Height), Canvas.DefaultReferenceResolution, out float scale, out _);
        return scale;
    }

    /// <summary>
    /// Searches upwards from the given object too, so an up or drag call may reach a parent of the
    /// pressed or dragged object.
    /// </summary>
    private static T? FindHandler<T>(GameObject? go) where T : class
    {
        FindOwner<T>(go, out var handler);
        return handler;
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards with an enabled component implementing T.</summary>
    private static GameObject? FindOwner<T>(GameObject? go, out T? handler) where T : class
    {
        handler = null;
        if (go is null || go.destroyed) return null;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed || c is not T h) continue;
                // A disabled component is passed over and the search goes on, to its siblings and
                // then the parents.
                if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
                handler = h;
                return t.GameObject;
            }
        }
        return null;
    }
}
