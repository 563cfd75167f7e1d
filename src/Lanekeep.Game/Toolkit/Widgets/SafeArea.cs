using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>Fits its rectangle to the device's notch-free area, as fractions of the main canvas.</summary>
public sealed class SafeArea : Behaviour
{
    /// <summary>The canvas whose pixel rectangle is the reference.</summary>
    public Canvas? MainCanvas;

    protected override void Awake() => Apply();

    /// <summary>Re-reads the device's safe area (after a rotation or a resize).</summary>
    public void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || MainCanvas is null) return;
        var canvas = MainCanvas.PixelRect;
        if (canvas.Width <= 0f || canvas.Height <= 0f) return;
        var safe = DeviceSafeArea.Current.Pixels;
        // Screen pixels run top-down, anchors bottom-up; a letterboxed canvas may lie wholly inside the safe area.
        float left = (safe.X - canvas.X) / canvas.Width;
        float right = (safe.X + safe.Width - canvas.X) / canvas.Width;
        float bottom = (canvas.Y + canvas.Height - (safe.Y + safe.Height)) / canvas.Height;
        float top = (canvas.Y + canvas.Height - safe.Y) / canvas.Height;
        rt.AnchorMin = new Vector2(Math.Clamp(left, 0f, 1f), Math.Clamp(bottom, 0f, 1f));
        rt.AnchorMax = new Vector2(Math.Clamp(right, 0f, 1f), Math.Clamp(top, 0f, 1f));
    }
}
