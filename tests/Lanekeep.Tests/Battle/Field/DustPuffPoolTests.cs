/*
 * Checks the pool that lends out dust puffs, one pool per host and with free puffs kept per
 * template. A shown puff plays, hides itself when its duration is over and becomes free, and the
 * next show of that template takes it before anything new is built. The tests follow this through
 * FreeCount, which falls on a show and rises on a finish, and Built, which grows only when a new
 * puff is made.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Tests.Battle.Field;

public class DustPuffPoolTests
{
    /// <summary>
    /// Each call makes a new template, so a test must keep the one it got: free puffs are looked up
    /// by template.
    /// </summary>
    private static Template Dust() => new("dust", root =>
    {
        root.AddComponent<SpriteRenderer>();
        root.AddComponent<DustPuff>();
    });

    /// <summary>
    /// This template has no DustPuff component, so the pool has nothing to take back and cannot
    /// reuse its objects.
    /// </summary>
    private static readonly Template Plain = new("plain", root => root.AddComponent<SpriteRenderer>());

    [Fact]
    public void A_finished_puff_is_hidden_then_reused_from_its_first_frame_at_the_new_spot()
    {
        using var host = new HeadlessHost();
        host.Step(host.FrameSeconds);
        var pool = PuffPool.Of(host);
        var dust = Dust();
        var first = pool.Show(dust, new Vector3(1f, 2f, 0f));
        var puff = first.GetComponent<DustPuff>()!;
        var sprite = first.GetComponent<SpriteRenderer>()!;
        host.RunFor(puff.Duration + 0.05f);
        Assert.True(puff.IsPooled);
        Assert.False(sprite.Enabled);
        Assert.False(puff.Enabled);
        Assert.Equal(1, pool.FreeCount(dust));

        var again = pool.Show(dust, new Vector3(-3f, 4f, 0f));
        Assert.Same(first, again);
        Assert.False(puff.IsPooled);
        Assert.True(sprite.Enabled && puff.Enabled);
        Assert.Equal(new Vector3(-3f, 4f, 0f), again.Transform.Position);
        // Scale and opacity must be back at their starting values, or a reused puff would appear
        // as its last run left it.
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(1f, sprite.Color.A, 3);
        Assert.Equal(0, pool.FreeCount(dust));
        Assert.Equal(1, pool.Built);

        // A puff still playing is never handed out twice.
        Assert.NotSame(again, pool.Show(dust, Vector3.Zero));
        // The first puff is still playing, so the second show had to build another.
        Assert.Equal(2, pool.Built);
    }

    // Warmed puffs wait hidden and idle; a show takes one, visible from its first frame; a template without a
    // pooled puff warms nothing.
    [Fact]
    public void Warmed_puffs_wait_hidden_and_shows_take_them_before_building()
    {
        using var host = new HeadlessHost();
        host.Step(host.FrameSeconds);
        var pool = PuffPool.Of(host);
        var dust = Dust();
        // Warming fills up to the given number and does not add to it: asking for 2 and then for 1
        // leaves 2 free.
        pool.Warm(dust, 2);
        pool.Warm(dust, 1);
        pool.Warm(Plain, 3);
        Assert.Equal(2, pool.FreeCount(dust));
        Assert.Equal(0, pool.FreeCount(Plain));
        Assert.Equal(2, pool.Built);

        var shown = pool.Show(dust, new Vector3(2f, 1f, 0f));
        var puff = shown.GetComponent<DustPuff>()!;
        Assert.False(puff.IsPooled);
        Assert.True(puff.Enabled && shown.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(new Vector3(2f, 1f, 0f), shown.Transform.Position);
        Assert.Equal(1, pool.FreeCount(dust));
        // This show takes the last warmed puff, so the one after it has to build the third.
        pool.Show(dust, Vector3.Zero);
        Assert.Equal(2, pool.Built);
        pool.Show(dust, Vector3.Zero);
        Assert.Equal(3, pool.Built);
    }

    [Fact]
    public void An_effect_without_a_pooled_puff_is_built_each_time_and_a_puff_of_an_ended_scene_is_not_reused()
    {
        using var host = new HeadlessHost();
        host.Step(host.FrameSeconds);
        var pool = PuffPool.Of(host);
        Assert.Same(pool, PuffPool.Of(host));
        Assert.NotSame(pool.Show(Plain, Vector3.Zero), pool.Show(Plain, Vector3.Zero));

        var dust = Dust();
        var puff = pool.Show(dust, Vector3.Zero);
        host.RunFor(0.6f);
        Assert.Equal(1, pool.FreeCount(dust));
        // The puff is destroyed while it lies free in the pool, as happens when its scene ends.
        // The next show must pass over it and return a live object.
        EngineObject.Destroy(puff);
        host.Step(host.FrameSeconds);
        var next = pool.Show(dust, Vector3.Zero);
        Assert.NotSame(puff, next);
        Assert.False(next.IsDestroyed);
    }
}
