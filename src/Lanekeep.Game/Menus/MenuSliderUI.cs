/*
 * Moves a row of menu panels by shifting the parent's local x, with one canvas width per screen.
 * Keys and tab buttons go through PerformTransition, which runs SlideTransition as a coroutine.
 * Dragging writes the position directly and hands over to the same coroutine on release. Position
 * names the current or targeted screen and changes before the movement has finished, while
 * LocalPosition holds the real shift. Listeners of OnScreenChanged are told on each change but not
 * about the starting screen.
 */
using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Menus;

/// <summary>
/// Slides the menu's screens side by side: tab buttons, the digit keys 1–3 and dragging move it; a released drag
/// snaps to the nearest screen. The tab and the menu follow a drag live.
/// </summary>
public sealed class MenuSliderUI : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private static readonly Key[] ScreenKeys = { Key.D1, Key.D2, Key.D3 };

    public Transform[] Panels = Array.Empty<Transform>();
    public Transform? ControlButtons;
    public int StartPosition;
    public float TransitionDuration = 1f;
    /// <summary>
    /// Limits of the drag, set in Inititialize. Three panels at a width of 1080 give -2160 to 0.
    /// </summary>
    public float minX, maxX;
    public GameEvent<int> OnScreenChanged { get; } = new();
    public float width;
    public Coroutine? TransitionRoutine;
    public Vector2 Offset;

    private Canvas? canvas;

    public int Position { get; private set; }

    /// <summary>The slider's local x (its shift).</summary>
    public float X => Transform.LocalPosition.X;

    protected override void Start()
    {
        canvas = GetComponentInParent<Canvas>();
        width = canvas?.ReferenceResolution.X ?? 1080f;
        Inititialize();
    }

    /// <summary>
    /// Lays the panels out left to right and jumps to the clamped start screen without raising
    /// OnScreenChanged, so listeners must read the first screen themselves.
    /// </summary>
    public void Inititialize()
    {
        Position = Math.Clamp(StartPosition, 0, Math.Max(Panels.Length - 1, 0));
        for (int i = 0; i < Panels.Length; i++) Panels[i].LocalPosition = new Vector3(i * width, 0f, 0f);
        minX = -width * (Panels.Length - 1);
        maxX = 0f;
        Transform.LocalPosition = GetPosition(Position);
        UpdateButtons();
    }

    /// <summary>
    /// The parent moves left to reveal panels on the right: at width 1080, screen 2 lies at x =
    /// -2160.
    /// </summary>
    public Vector3 GetPosition(int index) => new(-width * index, 0f, 0f);

    public void UpdateButtons()
    {
        if (ControlButtons is null) return;
        for (int i = 0; i < ControlButtons.ChildCount; i++)
        {
            var tab = ControlButtons.GetChild(i);
            tab.GameObject.GetComponent<Animator>()?.SetBool("IsSelected", i == Position);
            tab.Find("Selected")?.GameObject.SetActive(i == Position);
        }
    }

    protected override void Update()
    {
        var input = InputState.Current;
        for (int i = 0; i < ScreenKeys.Length; i++)
        {
            // Only the first pressed key in the array counts in a frame. A key for a missing panel
            // or the current screen does nothing.
            if (!input.GetKeyDown(ScreenKeys[i])) continue;
            if (i != Position && i < Panels.Length) PerformTransition(i);
            break;
        }
    }

    public void UpdatePositionWithAnimation(int newPosition)
    {
        if (newPosition != Position) PerformTransition(newPosition);
    }

    public void UpdatePosition(int newPosition)
    {
        if (newPosition == Position) return;
        Position = newPosition;
        Transform.LocalPosition = GetPosition(newPosition);
        UpdateButtons();
        OnScreenChanged.Invoke(newPosition);
    }

    /// <summary>
    /// The index is not clamped, so callers must pass that of an existing panel. The running slide
    /// is stopped first, because two coroutines would both write LocalPosition.
    /// </summary>
    public void PerformTransition(int newPosition)
    {
        StopCoroutine(TransitionRoutine);
        TransitionRoutine = StartCoroutine(SlideTransition(newPosition));
    }

    public IEnumerator SlideTransition(int newPosition)
    {
        var target = GetPosition(newPosition);
        // After a drag, Position already equals the target, so the nearer neighbour serves as the
        // starting point. Released at x = -900 with target 1 (-1080), the start is screen 0 and t
        // begins at 900 / 1080, about 0.83, leaving only the last sixth of the duration.
        int startIndex = Position == newPosition ? GetClosestIndex(Position) : Position;
        var start = GetPosition(startIndex);
        float t = InverseLerp(start.X, target.X, X);
        // Tabs and listeners switch as the slide begins, not when it ends. A snap after a drag
        // raises the event again for the same index.
        Position = newPosition;
        OnScreenChanged.Invoke(newPosition);
        UpdateButtons();
        while (true)
        {
            // The exact comparison works because t is clamped to 1, where Lerp yields the target
            // itself. A slide that is already there ends without waiting a frame.
            if (Transform.LocalPosition == target)
            {
                TransitionRoutine = null;
                yield break;
            }
            // Unscaled time keeps the menu moving at normal speed when Time.TimeScale is changed.
            // A duration of zero or less finishes in one step.
            t += (TransitionDuration > 0f ? Time.UnscaledDeltaTime / TransitionDuration : 1f);
            Transform.LocalPosition = Vector3.Lerp(start, target, Math.Clamp(t, 0f, 1f));
            yield return null;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        StopCoroutine(TransitionRoutine);
        TransitionRoutine = null;
        var p = ToCanvas(eventData.Position);
        // Remembers where the slider was grabbed, so it does not jump to the pointer on the first
        // drag event.
        Offset = p - new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var p = ToCanvas(eventData.Position);
        float x = Math.Clamp(p.X - Offset.X, minX, maxX);
        Transform.LocalPosition = new Vector3(x, Transform.LocalPosition.Y, 0f);
        // The screen changes once the drag passes halfway: at x = -600 and width 1080, screen 1 is
        // 480 away and screen 0 is 600 away. The event is raised only on such a crossing.
        int closest = GetClosestPosition();
        if (closest == Position) return;
        Position = closest;
        UpdateButtons();
        OnScreenChanged.Invoke(Position);
    }

    /// <summary>
    /// OnDrag has kept Position at the nearest screen, so this slides the rest of the way to it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => PerformTransition(Position);

    public int GetClosestPosition()
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Panels.Length; i++)
        {
            float d = Vector3.Distance(GetPosition(i), Transform.LocalPosition);
            // The strict comparison gives a tie to the lower index.
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Returns a neighbour of index, never index itself. The first and last screens have one
    /// neighbour to offer, and a tie in between goes to the right.
    /// </summary>
    public int GetClosestIndex(int index)
    {
        if (index == 0) return 1;
        if (index == Panels.Length - 1) return index - 1;
        float before = Vector3.Distance(GetPosition(index - 1), Transform.LocalPosition);
        float after = Vector3.Distance(GetPosition(index + 1), Transform.LocalPosition);
        return before < after ? index - 1 : index + 1;
    }

    private Vector2 ToCanvas(Vector2 screen) =>
        canvas is not null && canvas.ScreenToCanvas(screen, out var c) ? c : screen;

    /// <summary>
    /// Equal ends would divide by zero, so they count as no progress.
    /// </summary>
    private static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
}
