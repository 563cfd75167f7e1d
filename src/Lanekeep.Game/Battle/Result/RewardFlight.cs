/*
 * Launch builds the icon invisible and fixes its path, then Update waits out the delay, moves and
 * fades the icon on unscaled time and destroys it, while Awake and OnDestroy keep the shared count
 * of live flights.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Battle.Result;

/// <summary>One reward icon that pops out of its reward line, rises and fades, then removes itself.</summary>
public sealed class RewardFlight : Behaviour
{
    public const float Duration = 0.7f;
    public const float Rise = 260f;

    private static readonly HostScoped<int> active = new(0);

    /// <summary>Flights alive in this run; the result screen keeps it bounded.</summary>
    public static int Active => active.Value;

    private RectTransform? rect;
    private Image? image;
    private Vector2 start, end;
    private float delay, elapsed;

    public static RewardFlight Launch(Transform parent, Transform from, Sprite sprite, float delay)
    {
        var rt = RectTransform.Create("RewardFlight", parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(72, 72);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        img.Color = img.Color.WithAlpha(0f);
        var f = rt.GameObject.AddComponent<RewardFlight>();
        f.rect = rt;
        f.image = img;
        f.delay = delay;
        var p = from.Position;
        var origin = new Vector2(p.X - parent.Position.X, p.Y - parent.Position.Y);
        // Spreads icons sideways by their delay, in steps of 18 from -54 to 54 when the delay is
        // not negative: 0.25 gives 250 % 7 = 5, less 3 is 2, so 36.
        f.start = origin + new Vector2(((int)(delay * 1000) % 7 - 3) * 18f, 0f);
        f.end = f.start + new Vector2(0f, Rise);
        rt.AnchoredPosition = f.start;
        return f;
    }

    protected override void Awake() => active.Value++;

    protected override void OnDestroy() => active.Value = Math.Max(active.Value - 1, 0);

    protected override void Update()
    {
        if (rect is null || image is null) return;
        float dt = Time.UnscaledDeltaTime;
        if (delay > 0f)
        {
            // Any overshoot past zero is dropped, so the flight itself starts on the next frame.
            delay -= dt;
            return;
        }
        elapsed += dt;
        float k = Math.Clamp(elapsed / Duration, 0f, 1f);
        // Eases out: at half time k * (2 - k) is 0.75, so the icon has already risen 195 of 260.
        rect.AnchoredPosition = Vector2.Lerp(start, end, k * (2f - k));
        // Reaches full alpha at k = 0.2, 0.14 seconds in, then fades to nothing at k = 1.
        image.Color = image.Color.WithAlpha(k < 0.2f ? k / 0.2f : 1f - (k - 0.2f) / 0.8f);
        if (k >= 1f) Destroy(GameObject);
    }
}
