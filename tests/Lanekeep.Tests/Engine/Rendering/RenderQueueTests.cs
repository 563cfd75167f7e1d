/*
 * Checks which renderers the RenderQueue collects, in what order, and what each draw item carries.
 * Most tests create a HeadlessHost, build sprite renderers with Add, which puts them in that
 * host's queue, and compare the comma-joined names from Drawn with the expected order. The order
 * is sorting layer first, then sorting order, then time of registration. FakeCanvas stands for
 * drawables that are not sprites, and AssertColor is shared with the material tests.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Xunit;

namespace Lanekeep.Tests.Engine.Rendering;

public class RenderQueueTests
{
    /// <summary>
    /// Shared by the renderers Add makes, since a renderer without a sprite is not collected.
    /// </summary>
    private static readonly Sprite Pixel = Sprite.Whole(new Texture("pixel", 1, 1));

    /// <summary>
    /// Call it only while the test's HeadlessHost exists. No Register call is needed: adding the
    /// component is enough to enter the queue, so the order of Add calls is the registration order
    /// that breaks ties.
    /// </summary>
    private static SpriteRenderer Add(string name, string layer, int order, float z = 0f)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Pixel;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The cast fails on anything that is not a SpriteRenderer, so a test that registered a
    /// FakeCanvas must unregister it before calling this.
    /// </summary>
    private static string Drawn(HeadlessHost host)
    {
        var names = new List<string>();
        foreach (var item in host.Module<RenderQueue>().Collect()) names.Add(((SpriteRenderer)item.Source).Name);
        return string.Join(",", names);
    }

    [Fact]
    public void Layers_come_before_orders_and_wide_negative_orders_keep_their_place()
    {
        using var host = new HeadlessHost();
        host.Module<SortingLayers>().Define("Castle", "Archers", "Characters", "Overlay");
        // Registered out of order on purpose; z values would invert the result if they were depth-tested.
        Add("overlay-low", "Overlay", int.MinValue + 1, z: 50f);
        // These orders do not fit in 16 bits, so a sort key that narrowed them would misplace the
        // entries. The int.MaxValue in Castle below must still draw before −2,500,000 in
        // Characters, because the layer decides first.
        Add("char-far", "Characters", 2_500_000, z: -50f);
        Add("char-near", "Characters", -2_500_000);
        Add("char-mid", "Characters", 40_000);
        Add("char-mid-minus", "Characters", -40_000);
        Add("castle-top", "Castle", int.MaxValue);
        Add("default", "Default", 5);
        // An undefined layer name sorts as Default does: order 4 here lands just before the
        // Default renderer with order 5.
        Add("unknown-layer", "NoSuchLayer", 4);

        Assert.Equal("unknown-layer,default,castle-top,char-near,char-mid-minus,char-mid,char-far,overlay-low", Drawn(host));
    }

    [Fact]
    public void Equal_keys_draw_in_registration_order_even_after_removals()
    {
        using var host = new HeadlessHost();
        var a = Add("a", "Default", 7);
        var b = Add("b", "Default", 7);
        var c = Add("c", "Default", 7);
        var d = Add("d", "Default", 7);
        a.Enabled = false;          // swap-remove moves d into a's slot
        // The slots now run d, b, c, so ties must be broken by when an entry was registered and
        // not by where it is stored.
        Assert.Equal("b,c,d", Drawn(host));

        a.Enabled = true;           // back in as the newest
        Assert.Equal("b,c,d,a", Drawn(host));
        EngineObject.Destroy(c.GameObject);
        host.StepFrames(1);
        Assert.Equal("b,d,a", Drawn(host));
        Assert.Equal(3, host.Module<RenderQueue>().RegisteredCount);
    }

    [Fact]
    public void An_entry_moved_by_a_removal_can_itself_be_removed_and_registering_twice_adds_once()
    {
        using var host = new HeadlessHost();
        var queue = host.Module<RenderQueue>();
        var a = Add("a", "Default", 7);
        var b = Add("b", "Default", 7);
        var c = Add("c", "Default", 7);
        var canvas = new FakeCanvas();
        queue.Register(canvas);     // last slot, so the next removal moves it
        a.Enabled = false;
        // The canvas was moved by the removal above, so its recorded slot must have been updated;
        // its old index would now lie past the end of the three remaining entries.
        queue.Unregister(canvas);
        Assert.Equal("b,c", Drawn(host));

        // Being enabled already registered b, so this call must change nothing. With c and the
        // canvas, which is also registered twice, the count stays at 3.
        queue.Register(b);
        queue.Register(canvas);
        queue.Register(canvas);
        Assert.Equal(3, queue.RegisteredCount);
        b.Enabled = false;          // c moves into b's slot
        c.Enabled = false;
        Assert.Equal(1, queue.RegisteredCount);
        Assert.Same(canvas, queue.Collect()[0].Source);

        a.Enabled = true;
        c.Enabled = true;
        Assert.Equal(3, queue.RegisteredCount);
        queue.Unregister(canvas);
        Assert.Equal("a,c", Drawn(host));
    }

    [Fact]
    public void Only_active_enabled_renderers_with_a_sprite_are_collected()
    {
        using var host = new HeadlessHost();
        var shown = Add("shown", "Default", 0);
        var disabled = Add("disabled", "Default", 1);
        var inactive = Add("inactive", "Default", 2);
        var noSprite = Add("no-sprite", "Default", 3);
        // Each of the three is left out for a different reason: component disabled, object
        // inactive, no sprite.
        disabled.Enabled = false;
        inactive.GameObject.SetActive(false);
        noSprite.Sprite = null;
        Assert.Equal("shown", Drawn(host));

        // Undoing two of the reasons brings those renderers back in their sorting order; the
        // disabled one stays out.
        inactive.GameObject.SetActive(true);
        noSprite.Sprite = Pixel;
        Assert.Equal("shown,inactive,no-sprite", Drawn(host));
    }

    [Fact]
    public void Draw_items_carry_world_matrix_size_flips_and_the_material_colour()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(2f, 3f, 0f);
        var child = parent.CreateChild("child");
        // The parent stands at (2, 3, 0), so the world translation expected below is (3, 3, 0).
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var r = child.AddComponent<SpriteRenderer>();
        // A 50 × 100 pixel texture gives a size of 0.5 × 1, which is 100 pixels to a world unit.
        r.Sprite = Sprite.Whole(new Texture("t", 50, 100));
        r.FlipX = true;
        // Black moved halfway to white gives 0.5 in each channel, and the fade gives alpha 0.8 ×
        // (1 − 0.25) = 0.6.
        r.Color = new Color(0f, 0f, 0f, 0.8f);
        r.Material = new Material();
        r.Material.SetColor("_Color", Color.White);
        r.Material.SetFloat("_Lerp", 0.5f);
        r.Material.SetFloat("_Fade", 0.25f);

        var item = host.Module<RenderQueue>().Collect()[0];
        Assert.Equal(DrawKind.Sprite, item.Kind);
        Assert.Equal(new Vector3(3f, 3f, 0f), item.WorldMatrix.Translation);
        Assert.Equal(new Vector2(0.5f, 1f), item.Size);
        Assert.True(item.FlipX);
        Assert.False(item.FlipY);
        AssertColor(new Color(0.5f, 0.5f, 0.5f, 0.6f), item.Color);

        // An explicit draw size replaces the one worked out from the sprite.
        r.DrawSize = new Vector2(2f, 2f);
        Assert.Equal(new Vector2(2f, 2f), host.Module<RenderQueue>().Collect()[0].Size);
    }

    [Fact]
    public void World_drawables_from_outside_sort_among_sprites()
    {
        using var host = new HeadlessHost();
        host.Module<SortingLayers>().Define("Characters", "Overlay");
        Add("below", "Characters", 0);
        Add("above", "Overlay", 0);
        // Its layer is Characters and its order 100, so it falls after "below" (order 0 in the
        // same layer) and before "above" in the later Overlay layer.
        var canvas = new FakeCanvas();
        host.Module<RenderQueue>().Register(canvas);

        var items = host.Module<RenderQueue>().Collect();
        Assert.Equal(3, items.Length);
        Assert.Same(canvas, items[1].Source);
        Assert.Equal(DrawKind.Custom, items[1].Kind);

        host.Module<RenderQueue>().Unregister(canvas);
        Assert.Equal(2, host.Module<RenderQueue>().Collect().Length);
    }

    [Fact]
    public void Followers_of_an_offset_sort_by_it_until_their_order_is_set_held_or_they_are_destroyed()
    {
        using var host = new HeadlessHost();
        var offset = new SortOffset { Value = -2_000 };
        var set = Add("set", "Default", 0);
        var held = Add("held", "Default", 0);
        var gone = Add("gone", "Default", 0);
        var plain = Add("plain", "Default", 0);
        // A follower's order is the offset's value plus its own 10: −2,000 + 10 = −1,990. That
        // puts the followers just after plain, which is set to −1,995.
        foreach (var r in new[] { set, held, gone }) r.FollowOffset(offset, 10);
        plain.SortingOrder = -1_995;
        Assert.Equal(-1_990, set.SortingOrder);
        Assert.Equal("plain,set,held,gone", Drawn(host));

        // Moving the offset moves every follower past a renderer that does not follow.
        offset.Value = int.MaxValue;
        Assert.Equal(int.MinValue + 9, set.SortingOrder); // wraps as int addition does
        // The wrapped order lies far below plain's −1,995, so the three followers now draw first,
        // still in registration order among themselves.
        Assert.Equal("set,held,gone,plain", Drawn(host));
        offset.Value = 0;

        // Three ways to stop following, tried while the offset is 0: a direct write leaves 3,
        // while holding or destroying keeps the current 0 + 10 = 10. The later change to 500 must
        // reach none of them.
        set.SortingOrder = 3;
        held.HoldOrder();
        // No frame is stepped before the checks, so the destroyed renderer must leave both the
        // draw list and the offset during this call.
        EngineObject.Destroy(gone.GameObject);
        offset.Value = 500;
        Assert.Equal((3, 10, 10), (set.SortingOrder, held.SortingOrder, gone.SortingOrder));
        Assert.Equal(1, offset.Released);
        Assert.Null(held.FollowedOffset);
        Assert.Equal("plain,set,held", Drawn(host));
    }

    /// <summary>
    /// Compares to four decimals because blended colours carry float rounding.
    /// </summary>
    internal static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    /// <summary>
    /// Not a component, so nothing enters it in the queue by itself: tests must call Register and
    /// Unregister.
    /// </summary>
    private sealed class FakeCanvas : IWorldDrawable
    {
        public string SortingLayerName => "Characters";
        public int SortingOrder => 100;
        public bool IsVisible => true;
        public DrawKind DrawKind => DrawKind.Custom;
        public Matrix4x4 WorldMatrix => Matrix4x4.Identity;
    }
}
