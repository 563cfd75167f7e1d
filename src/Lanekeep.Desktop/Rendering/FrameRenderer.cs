using FontStashSharp;
using Lanekeep.Engine.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lanekeep.Desktop.Rendering;

/// <summary>Draws one frame of the host: clear, the world through the main camera, then the canvases.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly FontBook fonts;

    public FrameRenderer(GraphicsDevice device, string fontFolder)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        textures = new TextureCache(device);
        fonts = new FontBook(fontFolder);
    }

    public void Draw(GameHost host, RenderTarget2D? target, (int x, int y, int width, int height) viewport)
    {
        device.SetRenderTarget(target);
        device.Clear(new Color(0x1D, 0x1F, 0x26));
        if (viewport.width <= 0 || viewport.height <= 0) { device.SetRenderTarget(null); return; }
        device.Viewport = new Viewport(viewport.x, viewport.y, viewport.width, viewport.height);
        device.Clear(new Color(0x6D, 0xBE, 0x45));
        batch.Begin();
        batch.DrawString(fonts.Get(48, true), "Lanekeep", new Vector2(20, 20), Color.White);
        batch.End();
        device.SetRenderTarget(null);
    }

    public void Dispose()
    {
        batch.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
