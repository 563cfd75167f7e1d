/*
 * Places box and circle colliders in a fresh host and asks the static Physics2D queries which of
 * them a point, box or circle touches. Each test makes its host before any object, and queries run
 * straight after the colliders are set up, without a step. Values sit just on and just past an
 * edge, since touching counts as a hit. The later tests cover scale, rotation and which colliders
 * are left out.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Physics;
using Xunit;

namespace Lanekeep.Tests.Engine.Physics;

public class OverlapQueryTests
{
    private static BoxCollider2D Box(Vector2 pos, Vector2 size, Vector3? scale = null, float rotation = 0f)
    {
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(pos, 0f);
        // A null scale leaves the transform's own scale untouched.
        if (scale is { } s) go.Transform.LocalScale = s;
        // Rotation is a single angle in degrees: 45 turns a square into a diamond.
        go.Transform.LocalRotation = rotation;
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        return c;
    }

    private static CircleCollider2D Circle(Vector2 pos, float radius, Vector3? scale = null)
    {
        var go = new GameObject("circle");
        go.Transform.Position = new Vector3(pos, 0f);
        if (scale is { } s) go.Transform.LocalScale = s;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return c;
    }

    // A unit box at the origin spans [-0.5, 0.5]; every edge is inclusive.
    [Theory]
    [InlineData(0.5f, 0f, true)]
    [InlineData(-0.5f, 0.5f, true)]
    [InlineData(0.501f, 0f, false)]
    [InlineData(0f, -0.51f, false)]
    public void PointOnBoxEdgeIsInside(float x, float y, bool hit)
    {
        using var host = new HeadlessHost();
        var box = Box(Vector2.Zero, Vector2.One);
        Assert.Equal(hit, Physics2D.OverlapPointAll(new Vector2(x, y)).Contains(box));
    }

    [Theory]
    [InlineData(1.0f, true)]    // query box [0.5, 1.5] touches the collider's right edge
    [InlineData(1.01f, false)]
    public void TouchingBoxesOverlap(float queryX, bool hit)
    {
        using var host = new HeadlessHost();
        Box(Vector2.Zero, Vector2.One);
        // Counting the hits is enough, because the host holds only this one collider.
        Assert.Equal(hit ? 1 : 0, Physics2D.OverlapBoxAll(new Vector2(queryX, 0f), Vector2.One, 0f).Length);
    }

    [Theory]
    [InlineData(1.5f, true)]     // circle r 1 at 1.5 touches the edge at 0.5
    [InlineData(1.51f, false)]
    public void CircleQueryAgainstBoxEdge(float cx, bool hit)
    {
        using var host = new HeadlessHost();
        Box(Vector2.Zero, Vector2.One);
        Assert.Equal(hit, Physics2D.OverlapCircleAll(new Vector2(cx, 0f), 1f).Length == 1);
    }

    [Theory]
    [InlineData(2.0f, true)]     // radii 1 + 1 at distance 2 touch
    [InlineData(2.01f, false)]
    public void CircleAgainstCircle(float dx, bool hit)
    {
        using var host = new HeadlessHost();
        Circle(Vector2.Zero, 1f);
        Assert.Equal(hit, Physics2D.OverlapCircleAll(new Vector2(dx, 0f), 1f).Length == 1);
    }

    [Fact]
    public void ScaleOfParentsGrowsShapes()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // The child inherits this scale: its offset of 1 becomes x = 2 and its unit box becomes 2
        // wide and 3 high, so the right edge is at 3 and the top at 1.5.
        parent.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f); // world x = 2
        var box = child.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;                                 // world 2 × 3 around (2, 0)
        var circle = Circle(new Vector2(10f, 0f), 0.5f, new Vector3(-4f, 1f, 1f)); // radius uses |largest scale| = 2

        Assert.Equal(new Vector2(2f, 3f), box.Bounds.Size);
        Assert.Contains(box, Physics2D.OverlapPointAll(new Vector2(3f, 1.5f)));
        Assert.DoesNotContain(box, Physics2D.OverlapPointAll(new Vector2(3.1f, 0f)));
        // 0.5 × 4 = 2, so the circle around x = 10 reaches exactly 12; the negative sign of the
        // scale has no effect.
        Assert.Contains(circle, Physics2D.OverlapPointAll(new Vector2(12f, 0f)));
        Assert.DoesNotContain(circle, Physics2D.OverlapPointAll(new Vector2(12.1f, 0f)));
    }

    [Fact]
    public void RotatedBoxesUseTheirTurnedShape()
    {
        using var host = new HeadlessHost();
        var diamond = Box(Vector2.Zero, new Vector2(2f, 2f), rotation: 45f); // corners at distance √2 on the axes
        // The corner lies at about 1.414, so 1.4 is inside. The point (0.9, 0.9) would be inside
        // the unturned box, but 0.9 + 0.9 = 1.8 is beyond the diamond's side, where x + y is
        // 1.414.
        Assert.Contains(diamond, Physics2D.OverlapPointAll(new Vector2(1.4f, 0f)));
        Assert.DoesNotContain(diamond, Physics2D.OverlapPointAll(new Vector2(0.9f, 0.9f)));
        // Near a box's corner a turned query box misses where an upright one of the same size hits.
        var box = Box(new Vector2(3f, 0f), Vector2.One);
        // This centre is 0.6 right of and 0.6 above the box's corner at (3.5, 0.5). Upright, the
        // query's half size of 0.65 covers both gaps. Turned by 45°, its flat side faces the
        // corner, which is 0.6 × √2 = 0.85 away and so out of reach.
        var nearCorner = new Vector2(3.5f + 0.6f, 0.5f + 0.6f);
        Assert.Contains(box, Physics2D.OverlapBoxAll(nearCorner, new Vector2(1.3f, 1.3f), 0f));
        Assert.DoesNotContain(box, Physics2D.OverlapBoxAll(nearCorner, new Vector2(1.3f, 1.3f), 45f));
        // A turned query box whose corner just reaches the box's side.
        Assert.Contains(box, Physics2D.OverlapBoxAll(new Vector2(3.5f + MathF.Sqrt(0.5f) - 0.01f, 0f), Vector2.One, 45f));
    }

    [Fact]
    public void DisabledInactiveAndTriggerCollidersAreFiltered()
    {
        using var host = new HeadlessHost();
        var a = Box(Vector2.Zero, Vector2.One);
        var b = Box(Vector2.Zero, Vector2.One);
        var c = Box(Vector2.Zero, Vector2.One);
        var d = Box(Vector2.Zero, Vector2.One);
        b.Enabled = false;
        c.GameObject.SetActive(false);
        d.IsTrigger = true;

        var hits = new List<Collider2D> { a };     // the list overload appends
        // The return value counts the hits added, not the list's length: a and d are found, the
        // disabled b and inactive c are not, and the a already in the list stays in front.
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero, hits));
        Assert.Equal(new Collider2D[] { a, a, d }, hits);

        // The setting lives in the host's registry, yet the static queries obey it: d drops out
        // and only a is left.
        host.Module<ColliderRegistry>().QueriesHitTriggers = false;
        Assert.Equal(new Collider2D[] { a }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f));

        // The destroyed collider must vanish from queries at once, with no step in between.
        // Triggers are still excluded, so d is not found either and the result is null.
        EngineObject.Destroy(a.GameObject);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }
}
