/*
 * Turns pointer presses and drags into a number and mirrors it in the anchors of two optional
 * rectangles. A pointer position becomes a 0..1 share, then a value, and every change of the value
 * ends in Set, which clamps, stores, redraws and may raise the event. Listeners run last, so they
 * see the finished state.
 */
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Input;

namespace Lanekeep.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the slider's
/// rectangle. <see cref="FillRect"/> is anchored to cover the value's share, <see cref="HandleRect"/> sits at its end.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float value;
    private float minValue;
    private float maxValue = 1f;

    public GameEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    /// <summary>
    /// The stored value goes back through Set, so a bound that cuts it off moves it and raises the
    /// event: 8 in 0..10 becomes 5 when the maximum drops to 5.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: true); } }

    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: true); } }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        // A reversed range works too: bounds 10 and 0 with value 2.5 give -7.5 / -10 = 0.75.
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt is null || canvas is null || !canvas.ScreenToCanvas(screen, out var p)) return;
        var r = rt.DrawRect;
        // Measured from the edge where the direction starts; a zero-sized rectangle gives 0
        // instead of a division by zero. NormalizedValue clamps the share, so dragging past an end
        // holds that end.
        float t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0f ? (p.X - r.X) / r.Width : 0f,
            SliderDirection.RightToLeft => r.Width > 0f ? (r.XMax - p.X) / r.Width : 0f,
            SliderDirection.BottomToTop => r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f,
            _ => r.Height > 0f ? (r.YMax - p.Y) / r.Height : 0f,
        };
        NormalizedValue = t;
    }

    private void Set(float v, bool notify)
    {
        // Sorted because Math.Clamp throws when its minimum exceeds its maximum, which can happen
        // while the bounds are set one after the other.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Redrawn even when the value stays, since a moved bound changes its share: 5 is 0.5 of
        // 0..10 but 0.25 of 0..20.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Only one edge moves: at n = 0.25 a reversed fill spans 0.75 to 1.
            if (horizontal) { if (reversed) min.X = 1f - n; else max.X = n; }
            else { if (reversed) min.Y = 1f - n; else max.Y = n; }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            float at = reversed ? 1f - n : n;
            var min = handle.AnchorMin; var max = handle.AnchorMax;
            // Both anchors meet at one point along the slider; the cross axis keeps its own.
            if (horizontal) { min.X = at; max.X = at; } else { min.Y = at; max.Y = at; }
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    protected internal override void Awake() => UpdateVisuals();
}
