/*
 * Draws sprites, lines, trails and particle systems as textured quads in one sprite batch, doing
 * the camera transform on the CPU. Begin reads the camera once into the centre, scale and
 * half-size fields that every later conversion to pixels uses, so it has to come before the first
 * Draw, and a camera moved afterwards has no effect until the next Begin. Draw picks a routine by
 * item kind; lines and trails are both cut into stretched one-texel segments. End submits the
 * batch, and a later Draw reopens it with the same camera values.
 */
using System.Numerics;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVec = Microsoft.Xna.Framework.Vector2;

namespace Lanekeep.Desktop.Rendering;

/// <summary>Turns world draw items into sprite-batch calls through an orthographic camera.</summary>
public sealed class WorldPainter
{
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private Vector2 cameraCentre;
    private float pixelsPerUnit;
    private float halfW, halfH;
    private bool open;

    public WorldPainter(SpriteBatch batch, TextureCache textures)
    {
        this.batch = batch;
        this.textures = textures;
    }

    public void Begin(Camera camera, int width, int height)
    {
        var c = camera.Transform.Position;
        cameraCentre = new Vector2(c.X, c.Y);
        // The orthographic size is half the view's height in world units: at 1080 pixels and size
        // 5, a unit is 108 pixels. Width plays no part, so a wider window shows more world.
        pixelsPerUnit = height / (2f * camera.OrthographicSize);
        halfW = width / 2f;
        halfH = height / 2f;
        Open();
    }

    /// <summary>
    /// Does nothing while the batch is open, so Draw can call it for each item; Begin on an already
    /// open batch changes only the camera values.
    /// </summary>
    internal void Open()
    {
        if (open) return;
        // Deferred mode keeps call order, so later items cover earlier ones.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        open = true;
    }

    public void End()
    {
        if (!open) return;
        batch.End();
        open = false;
    }

    /// <summary>
    /// World Y points up and screen Y down, hence the subtraction for Y.
    /// </summary>
    private XVec ToScreen(Vector3 world) =>
        new(halfW + (world.X - cameraCentre.X) * pixelsPerUnit, halfH - (world.Y - cameraCentre.Y) * pixelsPerUnit);

    /// <summary>
    /// AlphaBlend expects colour already multiplied by alpha: (1, 0.5, 0, 0.5) becomes (0.5, 0.25,
    /// 0, 0.5).
    /// </summary>
    internal static XColor Premultiplied(Lanekeep.Engine.Mathematics.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Draw(in DrawItem item)
    {
        Open();
        switch (item.Kind)
        {
            case DrawKind.Sprite: DrawSprite(in item); break;
            case DrawKind.Line: DrawLine((LineRenderer)item.Source); break;
            case DrawKind.Trail: DrawTrail((TrailRenderer)item.Source); break;
            case DrawKind.Particles: DrawParticles((ParticleSystem)item.Source); break;
        }
    }

    private void DrawSprite(in DrawItem item)
    {
        var sprite = item.Sprite;
        if (sprite is null || item.Color.A <= 0f) return;
        var m = item.WorldMatrix;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (sx == 0f || sy == 0f) return;
        // A negative determinant means one axis is mirrored, which rotation cannot express. It is
        // always treated as a horizontal flip, with the X row negated before taking the angle; a Y
        // scale of -1 thus becomes a half turn plus that flip, which looks the same.
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        float angle = mirrored ? MathF.Atan2(-m.M12, -m.M11) : MathF.Atan2(m.M12, m.M11);
        var effects = SpriteEffects.None;
        if (mirrored ^ item.FlipX) effects |= SpriteEffects.FlipHorizontally;
        if (item.FlipY) effects |= SpriteEffects.FlipVertically;

        var size = item.Size;
        var region = textures.Get(sprite.Texture);
        var pivot = sprite.Pivot;
        bool flipX = (effects & SpriteEffects.FlipHorizontally) != 0, flipY = (effects & SpriteEffects.FlipVertically) != 0;
        // Pivot from the picture's top-left, then moved into the drawn part (which a flip mirrors within itself).
        float px = pivot.X * sprite.Width, py = (1f - pivot.Y) * sprite.Height;
        var part = new XRect(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        var vis = region.Visible;
        // Visible bounds describe the whole texture, so only a sprite spanning all of it is
        // trimmed.
        if (sprite.X == 0 && sprite.Y == 0 && sprite.Width == sprite.Texture.Width && sprite.Height == sprite.Texture.Height)
        {
            if (vis.IsEmpty) return;
            part = new XRect(vis.X, vis.Y, vis.Width, vis.Height);
        }
        float ox = flipX ? part.Right - px : px - part.X;
        float oy = flipY ? part.Bottom - py : py - part.Y;
        var src = new XRect(region.X + part.X, region.Y + part.Y, part.Width, part.Height);
        // Divides by the full sprite size, not the trimmed part's, so trimming leaves the size of
        // a texel on screen unchanged.
        var scale = new XVec(size.X * sx * pixelsPerUnit / sprite.Width, size.Y * sy * pixelsPerUnit / sprite.Height);
        batch.Draw(region.Texture, ToScreen(new Vector3(m.M41, m.M42, 0)), src, Premultiplied(item.Color), -angle, new XVec(ox, oy), scale, effects, 0f);
    }

    private void Segment(Vector3 a, Vector3 b, float widthWorld, Lanekeep.Engine.Mathematics.Color color)
    {
        var pa = ToScreen(a);
        var pb = ToScreen(b);
        var d = pb - pa;
        float len = d.Length();
        if (len < 0.01f || color.A <= 0f) return;
        // Thin lines keep at least one pixel of width, however far the camera zooms out.
        float w = Math.Max(1f, widthWorld * pixelsPerUnit);
        var white = textures.White;
        batch.Draw(white.Texture, pa, new XRect(white.X, white.Y, 1, 1), Premultiplied(color), MathF.Atan2(d.Y, d.X), new XVec(0f, 0.5f), new XVec(len, w), SpriteEffects.None, 0f);
    }

    private void DrawLine(LineRenderer line)
    {
        int n = line.PositionCount;
        // A loop adds a segment from the last point back to the first. Each segment takes the
        // width and colour at its start: five open points give t = 0, 0.25, 0.5, 0.75.
        int segments = line.Loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            float t = segments <= 1 ? 0f : (float)i / segments;
            Segment(line.GetWorldPosition(i), line.GetWorldPosition((i + 1) % n), line.WidthAt(t), line.ColorAt(t));
        }
    }

    private void DrawTrail(TrailRenderer trail)
    {
        int n = trail.PointCount;
        if (n == 0) return;
        // Newest at the head: width and colour run from the head (t = 0) to the oldest point (t = 1).
        var prev = trail.HeadPosition;
        // Walks from the newest point, stored last, to the oldest; three points give t = 0, 0.5,
        // 1.
        for (int i = n - 1; i >= 0; i--)
        {
            var p = trail.GetPoint(i).Position;
            float t = n <= 1 ? 1f : (float)(n - 1 - i) / (n - 1);
            Segment(prev, p, trail.WidthAt(t), trail.ColorAt(t));
            prev = p;
        }
    }

    private void DrawParticles(ParticleSystem system)
    {
        var live = system.LiveParticles;
        var sprite = system.Sprite;
        var region = sprite is null ? textures.White : textures.Get(sprite.Texture);
        var tex = region.Texture;
        var src = sprite is null ? new XRect(region.X, region.Y, 1, 1) : new XRect(region.X + sprite.X, region.Y + sprite.Y, sprite.Width, sprite.Height);
        float srcW = sprite?.Width ?? 1, srcH = sprite?.Height ?? 1;
        bool local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var m = system.Transform.WorldMatrix;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            // Only the position goes through the system's matrix; particle size and rotation
            // ignore its transform.
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            float px = p.Size * pixelsPerUnit;
            var c = system.CurrentColor(in p);
            if (c.A <= 0f || px <= 0f) continue;
            // Scaling each axis by its own source size makes every particle a square: 128 pixels
            // from a 64×32 sprite scales by 2 and 4.
            batch.Draw(tex, ToScreen(pos), src, Premultiplied(c), -p.Rotation * MathF.PI / 180f, new XVec(srcW / 2f, srcH / 2f),
                new XVec(px / srcW, px / srcH), SpriteEffects.None, 0f);
        }
    }
}
