using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// A float RGBA painting surface (premultiplied, row 0 at the top, pixel centres at +0.5). Shapes are filled by
/// coverage from their signed distance; layers are composited "over". Rows are filled in parallel, and every row's
/// result depends only on its inputs, so the pictures come out the same on every run.
/// </summary>
public sealed class Canvas
{
    private const int ParallelArea = 48 * 1024;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A canvas needs a positive size, not {width}×{height}.");
        Width = width;
        Height = height;
        Data = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA, four floats per pixel.</summary>
    public float[] Data { get; }

    /// <summary>Pixel box that has been painted so far; effects only look inside it.</summary>
    public (int MinX, int MinY, int MaxX, int MaxY) Dirty { get; private set; } = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

    public bool IsEmpty => Dirty.MinX > Dirty.MaxX;

    public float AlphaAt(int x, int y) => Data[(y * Width + x) * 4 + 3];

    /// <summary>Straight-alpha colour of one pixel.</summary>
    public Color ColorAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = Data[i + 3];
        return a <= 0f ? Color.Clear : new Color(Data[i] / a, Data[i + 1] / a, Data[i + 2] / a, a);
    }

    private void MarkDirty(int x0, int y0, int x1, int y1)
    {
        var d = Dirty;
        Dirty = (Math.Min(d.MinX, x0), Math.Min(d.MinY, y0), Math.Max(d.MaxX, x1), Math.Max(d.MaxY, y1));
    }

    private (int x0, int y0, int x1, int y1) Clip(PixelBounds b)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(b.MinX - 1)), y0 = Math.Max(0, (int)MathF.Floor(b.MinY - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(b.MaxX + 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(b.MaxY + 1));
        return (x0, y0, x1, y1);
    }

    private static void Rows(int y0, int y1, int area, Action<int> row)
    {
        if (y1 < y0) return;
        if (area >= ParallelArea) Parallel.For(y0, y1 + 1, row);
        else for (int y = y0; y <= y1; y++) row(y);
    }

    /// <summary>Fills a shape; <paramref name="opacity"/> scales the paint's alpha.</summary>
    public void Fill(IShape shape, Paint paint, float opacity = 1f)
    {
        var (x0, y0, x1, y1) = Clip(shape.Bounds);
        if (x1 < x0 || y1 < y0) return;
        var data = Data;
        int w = Width;
        Color solid = paint.From;
        bool isSolid = paint.IsSolid;
        Rows(y0, y1, (x1 - x0 + 1) * (y1 - y0 + 1), y =>
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float cov = 0.5f - shape.Distance(px, py);
                if (cov <= 0f) continue;
                if (cov > 1f) cov = 1f;
                Color c = isSolid ? solid : paint.At(px, py);
                float a = c.A * cov * opacity;
                if (a <= 0f) continue;
                int i = (y * w + x) * 4;
                float k = 1f - a;
                data[i] = c.R * a + data[i] * k;
                data[i + 1] = c.G * a + data[i + 1] * k;
                data[i + 2] = c.B * a + data[i + 2] * k;
                data[i + 3] = a + data[i + 3] * k;
            }
        });
        MarkDirty(x0, y0, x1, y1);
    }

    public void Stroke(IShape shape, Paint paint, float width, float opacity = 1f) => Fill(shape.Stroke(width), paint, opacity);

    /// <summary>Fills the whole canvas with a paint (backgrounds).</summary>
    public void FillAll(Paint paint) => Fill(new RoundedRectShape(-2, -2, Width + 4, Height + 4, 0), paint);

    /// <summary>Composites another canvas of the same size over this one, shifted by whole pixels.</summary>
    public void DrawOver(Canvas src, float opacity = 1f, int offsetX = 0, int offsetY = 0)
    {
        if (src.Width != Width || src.Height != Height) throw new ArgumentException("Layers must match the canvas size.", nameof(src));
        if (src.IsEmpty) return;
        var d = src.Dirty;
        int x0 = Math.Max(0, d.MinX + offsetX), x1 = Math.Min(Width - 1, d.MaxX + offsetX);
        int y0 = Math.Max(0, d.MinY + offsetY), y1 = Math.Min(Height - 1, d.MaxY + offsetY);
        if (x1 < x0 || y1 < y0) return;
        var s = src.Data;
        var t = Data;
        int w = Width;
        Rows(y0, y1, (x1 - x0 + 1) * (y1 - y0 + 1), y =>
        {
            for (int x = x0; x <= x1; x++)
            {
                int si = ((y - offsetY) * w + (x - offsetX)) * 4;
                float a = s[si + 3] * opacity;
                if (a <= 0f) continue;
                int i = (y * w + x) * 4;
                float k = 1f - a;
                t[i] = s[si] * opacity + t[i] * k;
                t[i + 1] = s[si + 1] * opacity + t[i + 1] * k;
                t[i + 2] = s[si + 2] * opacity + t[i + 2] * k;
                t[i + 3] = a + t[i + 3] * k;
            }
        });
        MarkDirty(x0, y0, x1, y1);
    }

    /// <summary>
    /// A new canvas holding this one's alpha grown by <paramref name="radius"/> pixels, painted in one colour:
    /// the outline that goes under a shape.
    /// </summary>
    public Canvas Dilate(float radius, Color color) => DilateInto(new Canvas(Width, Height), radius, color);

    private Canvas DilateInto(Canvas result, float radius, Color color)
    {
        if (IsEmpty || radius <= 0f) return result;
        int r = (int)MathF.Ceiling(radius);
        var taps = new List<(int dx, int dy, float w)>();
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                float tapWeight = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (tapWeight > 0f) taps.Add((dx, dy, tapWeight));
            }
        // Nearest taps first so solid pixels stop early.
        taps.Sort((a, b) => (a.dx * a.dx + a.dy * a.dy).CompareTo(b.dx * b.dx + b.dy * b.dy));
        var tapArr = taps.ToArray();
        var d = Dirty;
        int x0 = Math.Max(0, d.MinX - r), x1 = Math.Min(Width - 1, d.MaxX + r);
        int y0 = Math.Max(0, d.MinY - r), y1 = Math.Min(Height - 1, d.MaxY + r);
        var s = Data;
        var t = result.Data;
        int w = Width, h = Height;
        Rows(y0, y1, (x1 - x0 + 1) * (y1 - y0 + 1) * 8, y =>
        {
            for (int x = x0; x <= x1; x++)
            {
                float best = 0f;
                foreach (var (dx, dy, tw) in tapArr)
                {
                    if (tw <= best) continue;
                    int sx = x + dx, sy = y + dy;
                    if ((uint)sx >= (uint)w || (uint)sy >= (uint)h) continue;
                    float v = s[(sy * w + sx) * 4 + 3] * tw;
                    if (v > best) { best = v; if (best >= 0.999f) break; }
                }
                if (best <= 0f) continue;
                float a = best * color.A;
                int i = (y * w + x) * 4;
                t[i] = color.R * a; t[i + 1] = color.G * a; t[i + 2] = color.B * a; t[i + 3] = a;
            }
        });
        result.MarkDirty(x0, y0, x1, y1);
        return result;
    }

    /// <summary>A new canvas with this one's alpha blurred (three box passes ≈ Gaussian) in one colour.</summary>
    public Canvas Shadow(float blur, Color color) => ShadowInto(new Canvas(Width, Height), blur, color);

    private Canvas ShadowInto(Canvas result, float blur, Color color)
    {
        if (IsEmpty) return result;
        int r = Math.Max(1, (int)MathF.Round(blur / 3f));
        int grow = r * 3 + 1;
        var d = Dirty;
        int x0 = Math.Max(0, d.MinX - grow), x1 = Math.Min(Width - 1, d.MaxX + grow);
        int y0 = Math.Max(0, d.MinY - grow), y1 = Math.Min(Height - 1, d.MaxY + grow);
        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        var a = new float[bw * bh];
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++) a[y * bw + x] = Data[((y + y0) * Width + x + x0) * 4 + 3];
        var tmp = new float[a.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(a, tmp, bw, bh, r, horizontal: true);
            BoxBlur(tmp, a, bw, bh, r, horizontal: false);
        }
        var t = result.Data;
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                float v = a[y * bw + x] * color.A;
                if (v <= 0f) continue;
                int i = ((y + y0) * Width + x + x0) * 4;
                t[i] = color.R * v; t[i + 1] = color.G * v; t[i + 2] = color.B * v; t[i + 3] = v;
            }
        result.MarkDirty(x0, y0, x1, y1);
        return result;
    }

    private static void BoxBlur(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int lines = horizontal ? h : w, len = horizontal ? w : h;
        float inv = 1f / (2 * r + 1);
        for (int line = 0; line < lines; line++)
        {
            int Index(int k) => horizontal ? line * w + k : k * w + line;
            float sum = 0f;
            for (int k = -r; k <= r; k++) if (k >= 0 && k < len) sum += src[Index(k)];
            for (int k = 0; k < len; k++)
            {
                dst[Index(k)] = sum * inv;
                int add = k + r + 1, rem = k - r;
                if (add < len) sum += src[Index(add)];
                if (rem >= 0) sum -= src[Index(rem)];
            }
        }
    }

    /// <summary>
    /// Paints into a fresh layer and composites it here with its style: shadow first, then the outline grown from
    /// the layer's alpha, then the layer itself.
    /// </summary>
    public void Layer(LayerStyle style, Action<Canvas> paint, float opacity = 1f)
    {
        var layer = Rent();
        paint(layer);
        if (style.ShadowOpacity > 0f)
        {
            var source = style.OutlineWidth > 0 ? layer.DilateInto(Rent(), style.OutlineWidth, Color.Black) : layer;
            var shadow = source.ShadowInto(Rent(), style.ShadowBlur, new Color(0, 0, 0, style.ShadowOpacity));
            DrawOver(shadow, opacity, (int)MathF.Round(style.ShadowOffsetX), (int)MathF.Round(style.ShadowOffsetY));
            Return(shadow);
            if (source != layer) Return(source);
        }
        if (style.OutlineWidth > 0f)
        {
            var outline = layer.DilateInto(Rent(), style.OutlineWidth, style.OutlineColor);
            DrawOver(outline, opacity);
            Return(outline);
        }
        DrawOver(layer, opacity);
        Return(layer);
    }

    /// <summary>A soft shadow of a shape on its own: the shape's alpha blurred, in black at the given opacity.</summary>
    public void SoftShadow(IShape shape, float blur, float opacity = Palette.ShadowOpacity, float offsetX = 0f, float offsetY = 0f) =>
        Glow(shape, blur, new Color(0, 0, 0, opacity), offsetX, offsetY);

    /// <summary>A shape blurred into a soft halo of one colour (shadows, glows).</summary>
    public void Glow(IShape shape, float blur, Color color, float offsetX = 0f, float offsetY = 0f)
    {
        var layer = Rent();
        layer.Fill(shape, Color.Black);
        var glow = layer.ShadowInto(Rent(), blur, color);
        DrawOver(glow, 1f, (int)MathF.Round(offsetX), (int)MathF.Round(offsetY));
        Return(glow);
        Return(layer);
    }

    // Scratch layers of this canvas's size, reused so a picture with many layers does not allocate for each.
    private Stack<Canvas>? scratch;

    private Canvas Rent() => scratch is { Count: > 0 } ? scratch.Pop() : new Canvas(Width, Height);

    private void Return(Canvas layer)
    {
        layer.Clear();
        (scratch ??= new Stack<Canvas>()).Push(layer);
    }

    /// <summary>Back to fully transparent; only the painted box is touched.</summary>
    public void Clear()
    {
        if (IsEmpty) return;
        var d = Dirty;
        for (int y = d.MinY; y <= d.MaxY; y++)
            Array.Clear(Data, (y * Width + d.MinX) * 4, (d.MaxX - d.MinX + 1) * 4);
        Dirty = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
    }

    /// <summary>Straight-alpha copy into an engine texture.</summary>
    public Texture ToTexture(string name)
    {
        var tex = new Texture(name, Width, Height);
        var px = tex.Pixels;
        var s = Data;
        for (int i = 0, p = 0; p < px.Length; i += 4, p++)
        {
            float a = s[i + 3];
            if (a <= 0.5f / 255f) { px[p] = 0; continue; }
            uint A = (uint)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
            uint R = (uint)Math.Clamp((int)MathF.Round(s[i] / a * 255f), 0, 255);
            uint G = (uint)Math.Clamp((int)MathF.Round(s[i + 1] / a * 255f), 0, 255);
            uint B = (uint)Math.Clamp((int)MathF.Round(s[i + 2] / a * 255f), 0, 255);
            px[p] = R | (G << 8) | (B << 16) | (A << 24);
        }
        tex.MarkChanged();
        return tex;
    }
}
