using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Physics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world, scaled uniformly to fit the window (letterboxed, centred).</summary>
    ScreenSpace,

    /// <summary>Placed in the world by its transform; one canvas unit is one local unit of that transform.</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface tree. Children carry <see cref="RectTransform"/>s laid out in canvas units: origin at the
/// canvas's bottom-left, y up, the canvas being <see cref="ReferenceResolution"/> in size. A screen canvas maps that
/// area onto the window with <see cref="ScaleFactor"/> and <see cref="LetterboxOffset"/>; a world canvas is centred
/// on its transform. A canvas under another canvas is laid out as a plain node of its parent.
/// </summary>
public sealed class Canvas : Behaviour, ISortingKeyProvider
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    internal readonly List<RectTransform> flat = new();
    internal int registrationOrder;
    internal bool registered;
    internal int registryIndex = -1;
    internal bool hasLayout;
    // Layout runs only for canvases marked since their last pass (see CanvasRegistry.LayoutAll).
    internal bool layoutDirty = true;
    internal bool laidOutAsRoot;
    internal Rect laidOutArea;
    internal CanvasRegistry? registry;
    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    private Vector2 referenceResolution = DefaultReferenceResolution;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set { if (renderMode == value) return; renderMode = value; MarkLayoutDirty(); }
    }

    /// <summary>The canvas size in canvas units (portrait 1080 × 1920 by default).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { if (referenceResolution == value) return; referenceResolution = value; MarkLayoutDirty(); }
    }

    /// <summary>How many times this canvas's tree has been laid out: frames where nothing it shows changed leave it as it is.</summary>
    public int LayoutCount { get; internal set; }

    /// <summary>Something the layout of this canvas reads changed; it is laid out again at the next pass.</summary>
    internal void MarkLayoutDirty()
    {
        layoutDirty = true;
        registry?.NoteDirty();
    }

    /// <summary>Higher draws on top and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Sorting layer of a world canvas among the sprites.</summary>
    public string SortingLayerName { get; set; } = SortingLayers.Default;

    private float scaleFactor = 1f;
    private Vector2 letterboxOffset;

    /// <summary>
    /// Screen pixels per canvas unit: a screen canvas's as of its last layout (kept while the screen is 0-sized), a
    /// world canvas's from its scale and the main camera as they are when asked (the drawing asks once a frame).
    /// </summary>
    public float ScaleFactor
    {
        get => IsWorldSpace ? WorldScaleFactor() : scaleFactor;
        internal set => scaleFactor = value;
    }

    /// <summary>Screen pixels from the window's top-left to the canvas area's top-left (zero for a world canvas).</summary>
    public Vector2 LetterboxOffset
    {
        get => IsWorldSpace ? Vector2.Zero : letterboxOffset;
        internal set => letterboxOffset = value;
    }

    // A world canvas moves and scales with its object every frame (damage numbers rise and pop): worked out only
    // when read, never by the layout pass.
    private float WorldScaleFactor()
    {
        var cam = Camera.Main;
        float upp = cam is null ? 0f : cam.UnitsPerPixel;
        float s = MathF.Abs(Transform.LossyScale.X);
        return upp > 0f && s > 0f ? s / upp : 1f;
    }

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>The whole canvas area in canvas units.</summary>
    public Rect Area => new(0f, 0f, ReferenceResolution.X, ReferenceResolution.Y);

    public long SortingKey => SortingLayers.Key(SortingLayers.Current.IndexOf(SortingLayerName), SortOrder);

    /// <summary>True when no parent carries a canvas; only root canvases are laid out, hit and drawn on their own.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                var go = p.GameObject;
                if (go.canvasComponents > 0 && go.GetComponent<Canvas>() is { } c && c.Enabled) return false;
            }
            return true;
        }
    }

    /// <summary>Uniform fit of <paramref name="reference"/> into a window: the scale and the top-left offset of the centred area.</summary>
    public static void ComputeFit(Vector2 screenSize, Vector2 reference, out float scale, out Vector2 offset)
    {
        if (!(screenSize.X > 0f) || !(screenSize.Y > 0f) || !(reference.X > 0f) || !(reference.Y > 0f))
        {
            scale = 1f;
            offset = Vector2.Zero;
            return;
        }
        scale = MathF.Min(screenSize.X / reference.X, screenSize.Y / reference.Y);
        offset = (screenSize - reference * scale) * 0.5f;
    }

    /// <summary>A screen canvas's fit to the window; a world canvas works its scale out when asked.</summary>
    internal void RefreshScale()
    {
        if (IsWorldSpace) return;
        var screen = Screen.Current;
        if (screen.IsZeroSized) return;
        ComputeFit(new Vector2(screen.Width, screen.Height), ReferenceResolution, out var scale, out var offset);
        ScaleFactor = scale;
        LetterboxOffset = offset;
    }

    /// <summary>A canvas point to world space (world canvases; screen canvases lie at z = 0 under the camera's view).</summary>
    public Vector3 CanvasToWorld(Vector2 p)
    {
        if (!IsWorldSpace)
        {
            var cam = Camera.Main;
            return cam is null ? new Vector3(p, 0f) : cam.ScreenToWorldPoint(CanvasToScreen(p));
        }
        var r = ReferenceResolution;
        return Transform.TransformPoint(new Vector3(p.X - r.X * 0.5f, p.Y - r.Y * 0.5f, 0f));
    }

    /// <summary>A canvas point to screen pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        if (IsWorldSpace)
        {
            var cam = Camera.Main;
            return cam is null ? p : cam.WorldToScreenPoint(CanvasToWorld(p));
        }
        return new Vector2(LetterboxOffset.X + p.X * ScaleFactor, LetterboxOffset.Y + (ReferenceResolution.Y - p.Y) * ScaleFactor);
    }

    /// <summary>A screen point (y down) to canvas units; false when it cannot be mapped (no camera for a world canvas).</summary>
    public bool ScreenToCanvas(Vector2 screen, out Vector2 canvasPoint)
    {
        if (IsWorldSpace)
        {
            var cam = Camera.Main;
            if (cam is null) { canvasPoint = default; return false; }
            var world = cam.ScreenToWorldPoint(screen);
            var local = Transform.InverseTransformPoint(new Vector3(world.X, world.Y, Transform.Position.Z));
            var r = ReferenceResolution;
            canvasPoint = new Vector2(local.X + r.X * 0.5f, local.Y + r.Y * 0.5f);
            return !float.IsNaN(canvasPoint.X) && !float.IsNaN(canvasPoint.Y);
        }
        float s = ScaleFactor > 0f ? ScaleFactor : 1f;
        canvasPoint = new Vector2((screen.X - LetterboxOffset.X) / s, ReferenceResolution.Y - (screen.Y - LetterboxOffset.Y) / s);
        return true;
    }

    /// <summary>A rectangle in canvas units to screen pixels: minimum corner at the top-left, y down. Rotation of world canvases is ignored.</summary>
    public Rect CanvasToScreenRect(Rect r)
    {
        var a = CanvasToScreen(new Vector2(r.X, r.YMax));
        var b = CanvasToScreen(new Vector2(r.XMax, r.Y));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The canvas area on the screen, in pixels (top-left origin, y down).</summary>
    public Rect PixelRect => CanvasToScreenRect(Area);

    /// <summary>Lays out every canvas now (normally done in the Layout phase), for code that needs rects at once.</summary>
    public static void ForceUpdateCanvases() => GameHost.Current.Module<CanvasRegistry>().ForceLayoutAll();

    protected internal override void OnEnable()
    {
        var host = GameHost.Current;
        host.Module<CanvasRegistry>().Add(this);
        host.Module<Input.EventSystem>();
    }

    protected internal override void OnDisable() => GameHost.Current.Module<CanvasRegistry>().Remove(this);
}
