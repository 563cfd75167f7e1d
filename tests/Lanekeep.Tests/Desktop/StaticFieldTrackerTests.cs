/*
 * Each test builds a small scene in a HeadlessHost, collects its render queue and hands it to a
 * StaticFieldTracker, whose Update returns true when the picture of the leading static items has
 * to be drawn again. The tracker compares each call with the one before, so the order of edits and
 * updates within a test matters.
 */
using System.Numerics;
using Lanekeep.Desktop.Rendering;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Xunit;
using Color = Lanekeep.Engine.Mathematics.Color;

namespace Lanekeep.Tests.Desktop;

public sealed class StaticFieldTrackerTests
{
    private static readonly StaticFieldTracker.View Screen = new(Vector3.Zero, 9.6f, Color.White, 1080, 1920);
    /// <summary>
    /// Shared by the tests. A change mark left by one does not decide another's result, since each
    /// test starts with a new tracker that has no picture yet.
    /// </summary>
    private static readonly Texture Art = new("art", 2, 2);

    private static SpriteRenderer Add(string layer, int order, bool still)
    {
        var r = new GameObject("r").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Whole(Art);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        r.IsStatic = still;
        return r;
    }

    /// <summary>
    /// Queue order is Default, Castle, Characters, so ground and castle form a static run of two
    /// and the moving unit comes after it.
    /// </summary>
    private static HeadlessHost Field(out SpriteRenderer ground, out SpriteRenderer castle, out SpriteRenderer unit)
    {
        var host = new HeadlessHost();
        host.Module<SortingLayers>().Define("Castle", "Characters");
        ground = Add("Default", -30000, still: true);
        castle = Add("Castle", 0, still: true);
        unit = Add("Characters", 0, still: false);
        return host;
    }

    /// <summary>
    /// Collects the queue afresh, so edits made since the last call are seen. The default stop key
    /// cuts nothing off.
    /// </summary>
    private static bool Update(HeadlessHost host, StaticFieldTracker t, long stopKey = long.MaxValue, StaticFieldTracker.View? view = null) =>
        t.Update(host.Module<RenderQueue>().Collect(), stopKey, view ?? Screen);

    [Fact]
    public void The_leading_static_run_is_drawn_once_and_kept_while_only_the_rest_moves()
    {
        using var host = Field(out _, out _, out var unit);
        var t = new StaticFieldTracker();
        Assert.True(Update(host, t));
        Assert.Equal(2, t.Count);
        unit.Transform.Position = new Vector3(3f, 1f, 0f);
        Assert.False(Update(host, t));
        Assert.Equal(1, t.Redraws);
    }

    [Fact]
    public void A_static_item_that_moves_fades_or_goes_makes_the_picture_stale()
    {
        using var host = Field(out var ground, out var castle, out _);
        var t = new StaticFieldTracker();
        Update(host, t);
        castle.Transform.LocalScale = new Vector3(1f, 0.97f, 1f);
        Assert.True(Update(host, t));
        castle.Color = Color.White.WithAlpha(0.7f);
        Assert.True(Update(host, t));
        // With no edit in between the answer falls back to false, so the true results above come
        // from the edits.
        Assert.False(Update(host, t));
        ground.GameObject.SetActive(false);
        Assert.True(Update(host, t));
        Assert.Equal(1, t.Count);
    }

    [Fact]
    public void A_refreshed_texture_or_a_moved_camera_makes_the_picture_stale()
    {
        using var host = Field(out _, out _, out _);
        var t = new StaticFieldTracker();
        Update(host, t);
        Art.MarkChanged();
        Assert.True(Update(host, t));
        Assert.True(Update(host, t, view: Screen with { CameraPosition = new Vector3(0f, 0.5f, 0f) }));
        Assert.True(Update(host, t, view: Screen with { Height = 960 }));
    }

    [Fact]
    public void The_run_ends_at_the_first_moving_item_and_before_a_world_canvas()
    {
        using var host = Field(out _, out _, out _);
        // Sorts after the ground at -30000 but before the Castle layer, so the run stops at 1
        // although the castle behind it is static.
        Add("Default", 0, still: false);
        var t = new StaticFieldTracker();
        Update(host, t);
        Assert.Equal(1, t.Count);

        using var second = Field(out _, out _, out _);
        var u = new StaticFieldTracker();
        var castleLayer = second.Module<SortingLayers>().IndexOf("Castle");
        // Order -5 in the castle's own layer lies just below the castle's 0, so the stop key
        // leaves only the ground in the run.
        Update(second, u, stopKey: SortingLayers.Key(castleLayer, -5));
        Assert.Equal(1, u.Count);
    }

    [Fact]
    public void Nothing_static_means_nothing_to_draw()
    {
        using var host = new HeadlessHost();
        Add("Default", 0, still: false);
        var t = new StaticFieldTracker();
        // Even a first update asks for no drawing when the run is empty.
        Assert.False(Update(host, t));
        Assert.Equal(0, t.Count);
    }
}
