using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// Draws one frame of the host into the letterboxed viewport: the world's render queue through the main camera
/// (world canvases in their sorted place), then the screen canvases back to front.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private static readonly XColor Outside = new(0x1D, 0x1F, 0x26);
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly FontBook fonts;
    private readonly WorldPainter world;
    private readonly UiPainter ui;
    private readonly StaticFieldTracker fieldTracker = new();
    private RenderTarget2D? fieldPicture;

    public FrameRenderer(GraphicsDevice device, string fontFolder, bool mipmaps)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        textures = new TextureCache(device, mipmaps);
        fonts = new FontBook(fontFolder);
        var shapes = new ShapeBatch(device);
        world = new WorldPainter(batch, textures);
        ui = new UiPainter(batch, textures, fonts, shapes);
    }

    public FontBook Fonts => fonts;

    /// <summary>How often the cached field was drawn again (for the frame report).</summary>
    public int FieldRedraws => fieldTracker.Redraws;

    /// <summary>Bytes of the uploaded art on the GPU (for the frame report).</summary>
    public long TextureBytes => textures.GpuBytes;

    public void Draw(GameHost host, RenderTarget2D? target, (int x, int y, int width, int height) viewport)
    {
        if (viewport.width <= 0 || viewport.height <= 0)
        {
            device.SetRenderTarget(target);
            device.Clear(Outside);
            device.SetRenderTarget(null);
            return;
        }
        textures.ReleaseFinished();
        var camera = Camera.Main;
        var bg = camera?.BackgroundColor ?? Lanekeep.Engine.Mathematics.Color.Hex("#6DBE45");
        var drawList = host.Module<CanvasRegistry>().BuildDrawList();
        var batches = drawList.Batches;
        var items = ReadOnlySpan<DrawItem>.Empty;
        int firstCanvas = NextWorldBatch(batches, 0);
        // Under an opaque full-view picture (the loading screen) nothing drawn before it shows: its labels are skipped.
        var (coverBatch, coverItem) = ui.FindCover(drawList, viewport.width, viewport.height);
        int worldCovered = coverBatch >= 0 ? int.MaxValue : 0;
        if (camera is not null)
        {
            camera.SyncToScreen();
            items = host.Module<RenderQueue>().Collect();
            // Drawn before the frame's own target is bound: switching targets may not keep what was drawn.
            UpdateField(camera, bg, items, firstCanvas < batches.Count ? batches[firstCanvas].SortingKey : long.MaxValue, viewport.width, viewport.height);
        }

        device.SetRenderTarget(target);
        device.Clear(Outside);
        device.Viewport = new Viewport(viewport.x, viewport.y, viewport.width, viewport.height);
        var size = new Microsoft.Xna.Framework.Rectangle(0, 0, viewport.width, viewport.height);
        int start = 0;
        if (camera is not null && fieldTracker.Count > 0 && fieldPicture is not null)
        {
            // The field covers the whole view and is opaque: a plain copy, pixel for pixel, stands in for the
            // background and the static items under everything else.
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
            batch.Draw(fieldPicture, size, XColor.White);
            batch.End();
            start = fieldTracker.Count;
        }
        else
        {
            // Clear ignores the viewport, so the letterboxed area is filled with a quad instead.
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque);
            var white = textures.White;
            batch.Draw(white.Texture, size, new Microsoft.Xna.Framework.Rectangle(white.X, white.Y, 1, 1), new XColor(bg.R, bg.G, bg.B));
            batch.End();
        }

        if (camera is not null)
        {
            world.Begin(camera, viewport.width, viewport.height);
            // World canvases sort together with sprites: both lists are in draw order, so merge them by key
            // (a canvas draws after the sprites of its own layer and order).
            int nextCanvas = firstCanvas;
            for (int i = start; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                long key = SortingLayers.Key(item.LayerIndex, item.Order);
                while (nextCanvas < batches.Count && batches[nextCanvas].SortingKey < key)
                {
                    world.End();
                    ui.DrawBatch(drawList, batches[nextCanvas], worldCovered);
                    ui.Flush();
                    nextCanvas = NextWorldBatch(batches, nextCanvas + 1);
                }
                world.Draw(in item);
            }
            world.End();
            for (; nextCanvas < batches.Count; nextCanvas = NextWorldBatch(batches, nextCanvas + 1))
                ui.DrawBatch(drawList, batches[nextCanvas], worldCovered);
            ui.Flush();
        }

        for (int b = 0; b < batches.Count; b++)
        {
            var ub = batches[b];
            if (ub.WorldSpace) continue;
            ui.DrawBatch(drawList, ub, b < coverBatch ? int.MaxValue : b == coverBatch ? coverItem : 0);
        }
        ui.Flush();
        device.SetRenderTarget(null);
    }

    private void UpdateField(Camera camera, Lanekeep.Engine.Mathematics.Color bg, ReadOnlySpan<DrawItem> items, long stopKey, int width, int height)
    {
        var view = new StaticFieldTracker.View(camera.Transform.Position, camera.OrthographicSize, bg, width, height);
        bool redraw = fieldTracker.Update(items, stopKey, in view);
        if (fieldTracker.Count == 0) return;
        if (fieldPicture is null || fieldPicture.Width != width || fieldPicture.Height != height)
        {
            fieldPicture?.Dispose();
            fieldPicture = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            redraw = true;
        }
        if (!redraw) return;
        device.SetRenderTarget(fieldPicture);
        device.Viewport = new Viewport(0, 0, width, height);
        device.Clear(new XColor(bg.R, bg.G, bg.B));
        world.Begin(camera, width, height);
        for (int i = 0; i < fieldTracker.Count; i++) world.Draw(in items[i]);
        world.End();
    }

    private static int NextWorldBatch(IReadOnlyList<UIDrawBatch> batches, int from)
    {
        while (from < batches.Count && !batches[from].WorldSpace) from++;
        return from;
    }

    public void Dispose()
    {
        batch.Dispose();
        fieldPicture?.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
