/*
 * Collects triangles that share one texture and draws them together. Begin picks the texture and
 * empties the list, Triangle appends vertices, and End sets the device state and draws at once, so
 * quads still queued in a sprite batch must be flushed first to stay underneath.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lanekeep.Desktop.Rendering;

/// <summary>Textured triangles in viewport pixels, for what a sprite batch cannot draw (radial fills).</summary>
public sealed class ShapeBatch
{
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    /// <summary>
    /// Holds 64 triangles, as many as a full radial fill uses; the array is kept between rounds.
    /// </summary>
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[192];
    private int count;
    private Texture2D? texture;

    public ShapeBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public void Begin(Texture2D tex)
    {
        texture = tex;
        count = 0;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc, Color color)
    {
        // One doubling is enough, as a call adds three vertices and the length starts at 192.
        if (count + 3 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[count++] = new VertexPositionColorTexture(new Vector3(a, 0), color, ta);
        vertices[count++] = new VertexPositionColorTexture(new Vector3(b, 0), color, tb);
        vertices[count++] = new VertexPositionColorTexture(new Vector3(c, 0), color, tc);
    }

    public void End()
    {
        if (count == 0 || texture is null) return;
        var vp = device.Viewport;
        // Puts the origin at the viewport's top left with y growing down, as in sprite batch
        // coordinates.
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        effect.Texture = texture;
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.RasterizerState = RasterizerState.CullNone;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, count / 3);
        }
        count = 0;
    }
}
