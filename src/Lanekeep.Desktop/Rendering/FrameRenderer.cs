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

    public FrameRenderer(GraphicsDevice device, string fontFolder)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        textures = new TextureCache(device);
        fonts = new FontBook(fontFolder);
        var shapes = new ShapeBatch(device);
        world = new WorldPainter(batch, textures);
        ui = new UiPainter(batch, textures, fonts, shapes);
    }

    public FontBook Fonts => fonts;

    public void Draw(GameHost host, RenderTarget2D? target, (int x, int y, int width, int height) viewport)
    {
        device.SetRenderTarget(target);
        device.Clear(Outside);
        if (viewport.width <= 0 || viewport.height <= 0) { device.SetRenderTarget(null); return; }
        device.Viewport = new Viewport(viewport.x, viewport.y, viewport.width, viewport.height);

        var camera = Camera.Main;
        var bg = camera?.BackgroundColor ?? Lanekeep.Engine.Mathematics.Color.Hex("#6DBE45");
        // Clear ignores the viewport, so the letterboxed area is filled with a quad instead.
        batch.Begin();
        var white = textures.White;
        batch.Draw(white.Texture, new Microsoft.Xna.Framework.Rectangle(0, 0, viewport.width, viewport.height), new Microsoft.Xna.Framework.Rectangle(white.X, white.Y, 1, 1), new XColor(bg.R, bg.G, bg.B));
        batch.End();

        var drawList = host.Module<CanvasRegistry>().BuildDrawList();
        var batches = drawList.Batches;
        if (camera is not null)
        {
            camera.SyncToScreen();
            var items = host.Module<RenderQueue>().Collect();
            world.Begin(camera, viewport.width, viewport.height);
            // World canvases sort together with sprites: both lists are in draw order, so merge them by key
            // (a canvas draws after the sprites of its own layer and order).
            int nextCanvas = NextWorldBatch(batches, 0);
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                long key = SortingLayers.Key(item.LayerIndex, item.Order);
                while (nextCanvas < batches.Count && batches[nextCanvas].SortingKey < key)
                {
                    world.End();
                    ui.DrawBatch(drawList, batches[nextCanvas]);
                    ui.Flush();
                    nextCanvas = NextWorldBatch(batches, nextCanvas + 1);
                }
                world.Draw(in item);
            }
            world.End();
            for (; nextCanvas < batches.Count; nextCanvas = NextWorldBatch(batches, nextCanvas + 1))
                ui.DrawBatch(drawList, batches[nextCanvas]);
            ui.Flush();
        }

        for (int b = 0; b < batches.Count; b++)
        {
            var ub = batches[b];
            if (ub.WorldSpace) continue;
            ui.DrawBatch(drawList, ub);
        }
        ui.Flush();
        device.SetRenderTarget(null);
    }

    private static int NextWorldBatch(IReadOnlyList<UIDrawBatch> batches, int from)
    {
        while (from < batches.Count && !batches[from].WorldSpace) from++;
        return from;
    }

    public void Dispose()
    {
        batch.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
