using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Engine.UI;

/// <summary>
/// Drags <see cref="Content"/> inside <see cref="Viewport"/> (this object's rect when unset), clamped so the
/// content always covers the viewport; content smaller than the viewport sits at its top / left. With
/// <see cref="Inertia"/> the content glides on after release and slows by <see cref="DecelerationRate"/> per second.
/// Add a <see cref="RectMask"/> to the viewport to clip what scrolls out.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private bool dragging;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => dragging;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        float scale = ViewRect?.Canvas?.ScaleFactor ?? 1f;
        if (!(scale > 0f)) scale = 1f;
        // Screen y runs down, canvas y up.
        var delta = new Vector2(eventData.Delta.X / scale, -eventData.Delta.Y / scale);
        var moved = Move(delta);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f) Velocity = Vector2.Lerp(Velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    private RectTransform? ViewRect => Viewport ?? GetComponent<RectTransform>();

    protected internal override void Update()
    {
        if (dragging || Content is null) return;
        if (!Inertia) { Velocity = Vector2.Zero; return; }
        if (Velocity == Vector2.Zero) return;
        float dt = Time.UnscaledDeltaTime;
        var want = Velocity * dt;
        var moved = Move(want);
        var v = Velocity * MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        // An axis that hit the edge stops.
        if (MathF.Abs(moved.X - want.X) > 1e-3f) v.X = 0f;
        if (MathF.Abs(moved.Y - want.Y) > 1e-3f) v.Y = 0f;
        if (v.LengthSquared() < 1f) v = Vector2.Zero;
        Velocity = v;
    }

    /// <summary>Moves the content by up to <paramref name="delta"/> canvas units on the enabled axes; returns the move made.</summary>
    public Vector2 Move(Vector2 delta)
    {
        var content = Content;
        var view = ViewRect;
        if (content is null || view is null) return Vector2.Zero;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        var c = content.CurrentRect;
        var v = view.CurrentRect;
        var shifted = new Rect(c.X + delta.X, c.Y + delta.Y, c.Width, c.Height);
        var fix = Clamp(shifted, v);
        if (!Horizontal) fix.X = 0f;
        if (!Vertical) fix.Y = 0f;
        var total = delta + fix;
        if (total != Vector2.Zero) content.AnchoredPosition += total;
        return total;
    }

    private static Vector2 Clamp(Rect c, Rect v)
    {
        float fx, fy;
        if (c.Width <= v.Width) fx = v.X - c.X;
        else if (c.X > v.X) fx = v.X - c.X;
        else if (c.XMax < v.XMax) fx = v.XMax - c.XMax;
        else fx = 0f;

        if (c.Height <= v.Height) fy = v.YMax - c.YMax;
        else if (c.YMax < v.YMax) fy = v.YMax - c.YMax;
        else if (c.Y > v.Y) fy = v.Y - c.Y;
        else fy = 0f;
        return new Vector2(fx, fy);
    }

    /// <summary>0 at the bottom, 1 at the top (1 also when the content fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var view = ViewRect;
            if (Content is null || view is null) return 1f;
            var c = Content.CurrentRect; var v = view.CurrentRect;
            float range = c.Height - v.Height;
            return range <= 0f ? 1f : Math.Clamp((v.Y - c.Y) / range, 0f, 1f);
        }
        set
        {
            var view = ViewRect;
            if (Content is null || view is null) return;
            var c = Content.CurrentRect; var v = view.CurrentRect;
            float range = c.Height - v.Height;
            if (range <= 0f) return;
            float targetY = v.Y - Math.Clamp(value, 0f, 1f) * range;
            Velocity = Vector2.Zero;
            Content.AnchoredPosition += new Vector2(0f, targetY - c.Y);
        }
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }
}
