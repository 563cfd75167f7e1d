/*
 * Checks that a SpriteResolver picks a sprite from a library by category and label, and hides its
 * renderer when there is none. The library asset is added to the host's registry and named by a
 * SpriteLibrary component, after which SetCategoryAndLabel sets the sprite and the renderer's
 * Enabled flag together.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Xunit;

namespace Lanekeep.Tests.Engine.Rendering;

public class SpriteResolverTests
{
    private static Sprite Art(string name) => Sprite.Whole(new Texture(name, 2, 2));

    [Fact]
    public void Resolver_shows_the_labelled_sprite_and_hides_the_renderer_when_the_tier_lacks_it()
    {
        using var host = new HeadlessHost();
        var t1 = Art("body-t1");
        var t3 = Art("body-t3");
        // T2 is left out on purpose, to give the test a missing tier.
        host.Module<SpriteLibraryRegistry>().Add(new SpriteLibraryAsset("Knight").Add("Body", "T1", t1).Add("Body", "T3", t3));

        var unit = new GameObject("unit");
        // The library sits on the parent and the resolver on the child, so the lookup has to
        // search upward.
        unit.AddComponent<SpriteLibrary>().AssetName = "Knight";
        var part = unit.CreateChild("body");
        var renderer = part.AddComponent<SpriteRenderer>();
        var resolver = part.AddComponent<SpriteResolver>();

        Assert.True(resolver.SetCategoryAndLabel("Body", "T1"));
        Assert.Same(t1, renderer.Sprite);
        Assert.True(renderer.Enabled);
        Assert.Equal(1, host.Module<RenderQueue>().Collect().Length);

        // A miss still stores the requested label, and disabling the renderer is what takes it out
        // of the render queue.
        Assert.False(resolver.SetCategoryAndLabel("Body", "T2"));
        Assert.False(renderer.Enabled);
        Assert.Equal("T2", resolver.GetLabel());
        Assert.Equal("Body", resolver.GetCategory());
        Assert.Equal(0, host.Module<RenderQueue>().Collect().Length);

        Assert.True(resolver.SetCategoryAndLabel("Body", "T3"));
        Assert.Same(t3, renderer.Sprite);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void Resolver_without_a_library_hides_its_renderer()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("loose");
        var renderer = go.AddComponent<SpriteRenderer>();
        // With a sprite already in place, only the failed lookup can hide this renderer.
        renderer.Sprite = Art("old");
        var resolver = go.AddComponent<SpriteResolver>();
        Assert.False(resolver.SetCategoryAndLabel("Body", "T1"));
        Assert.False(renderer.Enabled);
    }
}
