/*
 * Turns the interface draw list into sprite batch calls, in list order, so later items land on
 * top. DrawBatch walks one batch's items, and Open restarts the sprite batch when the clip
 * changes; DrawImage or DrawLabel then queues the quads. Radial fills go through the shape batch,
 * which draws immediately, so the queue is flushed before them. DrawBatch leaves the sprite batch
 * open for the next call to continue, so its caller must finish with Flush, as DrawCanvas does.
 * FindCover is a separate query that draws nothing.
 */
using System.Numerics;
using FontStashSharp;
using Lanekeep.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using EngineRect = Lanekeep.Engine.UI.Rect;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVec = Microsoft.Xna.Framework.Vector2;

namespace Lanekeep.Desktop.Rendering;

/// <summary>Draws the interface draw list: images (simple, sliced, filled, radial), labels with outlines, clipping.</summary>
public sealed class UiPainter
{
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly FontBook fonts;
    private readonly ShapeBatch shapes;
    private readonly RasterizerState scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    /// <summary>
    /// Reused by DrawLabel for the wrapped lines of one label at a time; TextLayout.Wrap clears it
    /// first.
    /// </summary>
    private readonly List<string> lines = new();
    /// <summary>
    /// These three fields mirror the state the sprite batch was begun with. Open compares against
    /// them, and clip matters only while clipping is true.
    /// </summary>
    private bool open;
    private bool clipping;
    private XRect clip;

    public UiPainter(SpriteBatch batch, TextureCache textures, FontBook fonts, ShapeBatch shapes)
    {
        this.batch = batch;
        this.textures = textures;
        this.fonts = fonts;
        this.shapes = shapes;
    }

    /// <summary>
    /// Makes sure a sprite batch with the wanted clip is running. Neighbouring items with equal
    /// clips share one batch, since each restart costs another draw call.
    /// </summary>
    private void Open(bool wantClip, XRect wanted)
    {
        if (open && wantClip == clipping && (!wantClip || wanted == clip)) return;
        // Deferred quads reach the device only at End, so the old batch must end before the
        // scissor rectangle changes, or its quads would be cut by the new clip.
        Flush();
        clipping = wantClip;
        clip = wanted;
        if (wantClip) batch.GraphicsDevice.ScissorRectangle = Offset(wanted);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, wantClip ? scissor : RasterizerState.CullNone);
        open = true;
    }

    /// <summary>
    /// Scissor rectangles count from the render target's corner, while item rectangles count from
    /// the viewport's. With a viewport at x 656, a clip at x 10 becomes 666.
    /// </summary>
    private XRect Offset(XRect r)
    {
        var vp = batch.GraphicsDevice.Viewport;
        return new XRect(r.X + vp.X, r.Y + vp.Y, r.Width, r.Height);
    }

    /// <summary>
    /// Does nothing when no batch is open, so it may be called repeatedly. It must run before other
    /// code draws to the device or begins the same sprite batch.
    /// </summary>
    public void Flush()
    {
        if (!open) return;
        batch.End();
        open = false;
    }

    /// <summary>
    /// Draws the batches that belong to this very canvas object, in list order, and leaves the
    /// sprite batch closed.
    /// </summary>
    public void DrawCanvas(UIDrawList list, Canvas canvas)
    {
        var batches = list.Batches;
        for (int i = 0; i < batches.Count; i++)
            if (ReferenceEquals(batches[i].Canvas, canvas)) DrawBatch(list, batches[i]);
        Flush();
    }

    /// <param name="coveredBefore">Items of the list before this index lie under an opaque picture drawn over the whole
    /// view: their labels are left out, so no glyph is rasterised for text nobody sees (the loading screen over a scene
    /// being built). Their images are still drawn, so the art uploads when it always did.</param>
    public void DrawBatch(UIDrawList list, UIDrawBatch ub, int coveredBefore = 0)
    {
        var items = list.Items;
        for (int i = ub.Start; i < ub.Start + ub.Count; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0f || item.ScreenRect.IsEmpty) continue;
            if (i < coveredBefore && item.Kind != UIDrawKind.Image) continue;
            var c = item.ClipRect;
            // A negative clip size becomes zero, which hides the item entirely.
            Open(item.HasClip, item.HasClip ? new XRect((int)c.X, (int)c.Y, Math.Max(0, (int)c.Width), Math.Max(0, (int)c.Height)) : default);
            if (item.Kind == UIDrawKind.Image) DrawImage(in item);
            else DrawLabel(in item);
        }
    }

    /// <summary>
    /// The topmost item of the screen canvases that hides everything under it: an opaque picture (or plain colour)
    /// filling at least the whole view, unclipped. Returns its batch and its index in the list, or (-1, 0).
    /// </summary>
    public (int Batch, int Item) FindCover(UIDrawList list, int width, int height)
    {
        var batches = list.Batches;
        var items = list.Items;
        // Walks backwards because later items are drawn on top, so the first hit is the topmost
        // cover.
        for (int b = batches.Count - 1; b >= 0; b--)
        {
            var ub = batches[b];
            if (ub.WorldSpace) continue;
            for (int i = ub.Start + ub.Count - 1; i >= ub.Start; i--)
            {
                var item = items[i];
                if (Covers(in item, width, height)) return (b, i);
            }
        }
        // Index 0 used as coveredBefore leaves out no labels, so this result also works when there
        // is no cover.
        return (-1, 0);
    }

    /// <summary>
    /// The cheap geometry test runs first, because the texture lookup may place and upload a
    /// picture. Opacity is known for the texture as a whole, so a solid sprite on a partly
    /// transparent sheet does not count as a cover.
    /// </summary>
    private bool Covers(in UIDrawItem item, int width, int height) =>
        ViewCover.CoversView(in item, width, height) && (item.Sprite is null || textures.Get(item.Sprite.Texture).Opaque);

    private static XRect ToRect(EngineRect r) => new((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));

    private void DrawImage(in UIDrawItem item)
    {
        var color = WorldPainter.Premultiplied(item.Color);
        var sprite = item.Sprite;
        var region = sprite is null ? textures.White : textures.Get(sprite.Texture);
        var tex = region.Texture;
        // Sprite coordinates are relative to their own picture, so the region's offset moves them
        // to where that picture lies on a shared atlas page. Without a sprite, one white pixel is
        // stretched and tinted.
        var src = sprite is null ? new XRect(region.X, region.Y, 1, 1) : new XRect(region.X + sprite.X, region.Y + sprite.Y, sprite.Width, sprite.Height);
        var r = item.ScreenRect;

        if (item.ImageType == ImageType.Filled)
        {
            // Leaving here also spares an empty radial fill its flush of the sprite batch.
            if (item.FillAmount <= 0f) return;
            if (item.FillMethod == FillMethod.Radial360) { DrawRadial(tex, src, r, in item, color); return; }
            DrawLinearFill(tex, src, r, in item, color);
            return;
        }
        // A sliced image without a sprite or border falls through to the plain stretched draw.
        if (item.ImageType == ImageType.Sliced && sprite is not null && item.SliceBorder != Vector4.Zero)
        {
            DrawSliced(tex, src, r, item.SliceBorder, color);
            return;
        }
        batch.Draw(tex, ToRect(r), src, color);
    }

    /// <summary>
    /// Crops the source and the destination by the same share, so the picture is revealed rather
    /// than squeezed. With a fill of 0.25, a 100 pixel wide source and a 200 pixel wide rectangle,
    /// source columns 0 to 24 cover the left 50 pixels; origin 1 uses the right ends of both.
    /// </summary>
    private void DrawLinearFill(Texture2D tex, XRect src, EngineRect r, in UIDrawItem item, XColor color)
    {
        float a = Math.Clamp(item.FillAmount, 0f, 1f);
        EngineRect dest;
        XRect part;
        if (item.FillMethod == FillMethod.Horizontal)
        {
            // At least one source pixel is kept, so a tiny fill still has something to sample.
            int sw = Math.Max(1, (int)MathF.Round(src.Width * a));
            bool fromRight = item.FillOrigin == 1;
            dest = fromRight ? new EngineRect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height) : new EngineRect(r.X, r.Y, r.Width * a, r.Height);
            part = fromRight ? new XRect(src.Right - sw, src.Y, sw, src.Height) : new XRect(src.X, src.Y, sw, src.Height);
        }
        else
        {
            // Origin 0 fills from the bottom (screen y grows downwards).
            int sh = Math.Max(1, (int)MathF.Round(src.Height * a));
            bool fromTop = item.FillOrigin == 1;
            dest = fromTop ? new EngineRect(r.X, r.Y, r.Width, r.Height * a) : new EngineRect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a);
            part = fromTop ? new XRect(src.X, src.Y, src.Width, sh) : new XRect(src.X, src.Bottom - sh, src.Width, sh);
        }
        batch.Draw(tex, ToRect(dest), part, color);
    }

    private void DrawSliced(Texture2D tex, XRect src, EngineRect r, Vector4 border, XColor color)
    {
        // Border: left, bottom, right, top in sprite pixels; corners keep their size unless the rect is too small.
        float l = border.X, b = border.Y, rt = border.Z, t = border.W;
        // Shrinks all borders by one factor so opposite corners cannot overlap: two 20 pixel
        // borders in a 30 pixel wide rectangle give 0.75, so 15 each and no middle. The inner Max
        // avoids dividing by zero when an axis has no border.
        float scale = Math.Min(1f, Math.Min(r.Width / Math.Max(1f, l + rt), r.Height / Math.Max(1f, t + b)));
        float dl = l * scale, dr = rt * scale, dt = t * scale, db = b * scale;
        // On the stack: a panel is nine quads every frame.
        Span<float> xs = stackalloc float[] { r.X, r.X + dl, r.XMax - dr, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + dt, r.YMax - db, r.YMax };
        // The source cuts use the unscaled borders, so a shrunken corner still shows its whole
        // picture.
        Span<int> sx = stackalloc int[] { src.X, src.X + (int)l, src.Right - (int)rt, src.Right };
        Span<int> sy = stackalloc int[] { src.Y, src.Y + (int)t, src.Bottom - (int)b, src.Bottom };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                // Sizes are differences of rounded edges, so neighbouring pieces meet exactly.
                // Edges at 10.4 and 20.6 give 10 to 21, 11 wide; rounding the width of 10.2
                // instead would leave a gap.
                var d = new XRect((int)MathF.Round(xs[ix]), (int)MathF.Round(ys[iy]), (int)MathF.Round(xs[ix + 1]) - (int)MathF.Round(xs[ix]), (int)MathF.Round(ys[iy + 1]) - (int)MathF.Round(ys[iy]));
                var s = new XRect(sx[ix], sy[iy], sx[ix + 1] - sx[ix], sy[iy + 1] - sy[iy]);
                // Missing borders and a squeezed-out middle give empty pieces, which are skipped.
                if (d.Width <= 0 || d.Height <= 0 || s.Width <= 0 || s.Height <= 0) continue;
                batch.Draw(tex, d, s, color);
            }
    }

    /// <summary>
    /// Builds a fan of triangles from the centre to points on the rectangle's border, sweeping from
    /// the origin's angle by the filled share of a full turn.
    /// </summary>
    private void DrawRadial(Texture2D tex, XRect src, EngineRect r, in UIDrawItem item, XColor color)
    {
        // The fan is drawn at once, so items queued earlier must be drawn now or they would end up
        // on top of it.
        Flush();
        shapes.Begin(tex);
        float amount = Math.Clamp(item.FillAmount, 0f, 1f);
        // Origin: 0 bottom, 1 right, 2 top, 3 left; angles measured on screen (y down), clockwise positive.
        float start = item.FillOrigin switch { 1 => 0f, 2 => -MathF.PI / 2f, 3 => MathF.PI, _ => MathF.PI / 2f };
        float dir = item.FillClockwise ? 1f : -1f;
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        var centre = new XVec(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float tw = tex.Width, th = tex.Height;
        // Maps a screen point to the same relative place in the source rectangle, then to texture
        // coordinates from 0 to 1 across the whole page.
        XVec Uv(XVec p) => new((src.X + (p.X - r.X) / r.Width * src.Width) / tw, (src.Y + (p.Y - r.Y) / r.Height * src.Height) / th);
        XVec Edge(float ang)
        {
            // Project the ray onto the rectangle's border so the fill covers the corners.
            float cx = MathF.Cos(ang), cy = MathF.Sin(ang);
            // The nearer border wins: in a 100x50 rectangle at 45 degrees the distances are 70.7
            // and 35.4, so the ray stops 25 right and 25 down. A zero component never meets its
            // border, so the other axis decides.
            float tx = cx != 0 ? (r.Width / 2f) / MathF.Abs(cx) : float.MaxValue;
            float ty = cy != 0 ? (r.Height / 2f) / MathF.Abs(cy) : float.MaxValue;
            float tt = Math.Min(tx, ty);
            return centre + new XVec(cx * tt, cy * tt);
        }
        var prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            // Computed from the start each time, so rounding errors do not add up. A clockwise
            // quarter from the top takes 16 steps of 5.625 degrees, from -90 to 0.
            float ang = start + dir * (MathF.PI * 2f * amount) * i / steps;
            var p = Edge(ang);
            shapes.Triangle(centre, prev, p, Uv(centre), Uv(prev), Uv(p), color);
            prev = p;
        }
        shapes.End();
    }

    private void DrawLabel(in UIDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0.5f) return;
        var font = fonts.Get(item.FontSize, item.Bold);
        var r = item.ScreenRect;
        // A width of zero turns word wrapping off, but explicit newlines still break the text.
        TextLayout.Wrap(font, item.Text, item.WordWrap ? r.Width : 0f, lines);
        float lineHeight = font.LineHeight;
        float total = lineHeight * lines.Count;
        // Places the block of lines as a whole: two lines of 20 centred in a height of 100 start
        // 30 below the top.
        float y = item.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.YMax - total,
            _ => r.Y + (r.Height - total) / 2f,
        };
        var fill = WorldPainter.Premultiplied(item.Color);
        // The outline's alpha is multiplied by the label's, so both fade out together; a product
        // of 0.5 becomes 0.875 for the single pass.
        var outline = WorldPainter.Premultiplied(item.OutlineColor with { A = OutlineMask.PassAlpha(item.OutlineColor.A * item.Color.A) });
        float ow = item.OutlineWidth;
        foreach (var line in lines)
        {
            float w = font.MeasureString(line).X;
            float x = item.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => r.X,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.XMax - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            // Whole pixels keep glyphs sharp. Only the drawn position is rounded; y keeps its
            // fraction, so rounding does not build up over the lines.
            var pos = new XVec(MathF.Round(x), MathF.Round(y));
            if (ow > 0f && item.OutlineColor.A > 0f)
            {
                // One pass of glyphs with the outline baked in, in the outline colour, under the fill.
                var (amount, half) = OutlineMask.Key(ow);
                // Offsets the margin around outline glyphs so that they sit centred on the fill. A
                // width of 1.5 gives amount 2 with the half flag, so this pass starts 2 pixels up
                // and left.
                float pad = OutlineMask.Pad(amount);
                batch.DrawString(font, line, pos - new XVec(pad, pad), outline, effect: OutlineGlyphs.Effect(half), effectAmount: amount);
            }
            batch.DrawString(font, line, pos, fill);
            y += lineHeight;
        }
    }
}
