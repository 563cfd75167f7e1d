/*
 * Checks the child-object pools and the label that cycles through suffixes. Parent builds a
 * container whose children are active or not as listed, and a pooler then works on those children
 * directly: an inactive child is free, an active one is in use. The untyped and typed poolers
 * differ in how ActivateCount treats existing children, so both are covered. The label tests run
 * the host in steps of the suffix interval.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Tests.Toolkit;

public class PoolTests
{
    private sealed class Item : Behaviour { }

    private static readonly Template ItemTemplate = new("Item", root => root.AddComponent<Item>());

    private static Transform Parent(params bool[] active) => Parent(active, markFirst: false);

    /// <summary>
    /// Children are made in list order, so a child's index equals its place in the flags. With
    /// markFirst the first child carries the ignore marker, which GetObj must respect even when
    /// that child is inactive.
    /// </summary>
    private static Transform Parent(bool[] active, bool markFirst)
    {
        var parent = new GameObject("Pool").Transform;
        for (int i = 0; i < active.Length; i++)
        {
            var go = ItemTemplate.Instantiate(null, parent, name: "Item" + i);
            if (i == 0 && markFirst) go.AddComponent<TransformPoolerIgnore>();
            go.SetActive(active[i]);
        }
        return parent;
    }

    [Fact]
    public void GetObj_skips_marked_and_busy_children_then_grows()
    {
        using var host = new HeadlessHost();
        var parent = Parent(new[] { false, false, true }, markFirst: true);
        var pool = new TransformPooler(parent, ItemTemplate);
        // Child 0 is marked and child 2 is busy, which leaves child 1. The next take finds nothing
        // free and adds a fourth child.
        var got = pool.GetObj();
        Assert.Same(parent.GetChild(1).GameObject, got);
        Assert.True(got.ActiveSelf);
        var grown = pool.GetObj();
        Assert.Equal(4, parent.ChildCount);
        Assert.Same(parent.GetChild(3).GameObject, grown);
        // Children 1, 2 and 3 are active; the marked one never was.
        Assert.Equal(3, pool.ActiveCount);
        pool.DeactivateAll();
        Assert.Equal(0, pool.ActiveCount);
    }

    // Warming fills the pool up to the count with free copies, which the next takes hand out before growing.
    [Fact]
    public void Warm_adds_free_copies_up_to_the_count_and_takes_use_them_first()
    {
        using var host = new HeadlessHost();
        var parent = Parent(new[] { true });
        var pool = new TransformPooler(parent, ItemTemplate);
        // The busy child counts towards the three, so two copies are added. Warming to 2
        // afterwards changes nothing: the pool does not shrink.
        pool.Warm(3);
        pool.Warm(2);
        Assert.Equal(3, parent.ChildCount);
        Assert.Equal(1, pool.ActiveCount);
        Assert.Same(parent.GetChild(1).GameObject, pool.GetObj());
        Assert.Same(parent.GetChild(2).GameObject, pool.GetObj());
        Assert.Equal(3, parent.ChildCount);
        pool.GetObj();
        Assert.Equal(4, parent.ChildCount);
    }

    [Fact]
    public void ActivateCount_leaves_exactly_the_first_children_active()
    {
        using var host = new HeadlessHost();
        var parent = Parent(true, false, true, true, false);
        // Activity goes from on, off, on, on, off to on, on, off, off, off: children past the
        // count are switched off as well.
        var got = new TransformPooler(parent, ItemTemplate).ActivateCount(2);
        Assert.Equal(new[] { parent.GetChild(0).GameObject, parent.GetChild(1).GameObject }, got);
        for (int i = 0; i < 5; i++) Assert.Equal(i < 2, parent.GetChild(i).GameObject.ActiveSelf);
    }

    [Fact]
    public void Typed_ActivateCount_takes_existing_children_as_they_are_and_adds_copies()
    {
        using var host = new HeadlessHost();
        var parent = Parent(new[] { false, true }, markFirst: true);
        // Unlike GetObj, this takes the marked child too, and leaves the inactive one inactive.
        // Only the copy added to reach three is sure to be active.
        var got = new TransformPooler<Item>(parent, ItemTemplate).ActivateCount(3);
        Assert.Equal(3, got.Length);
        Assert.Same(parent.GetChild(0).GameObject.GetComponent<Item>(), got[0]);
        Assert.Same(parent.GetChild(1).GameObject.GetComponent<Item>(), got[1]);
        Assert.Equal(3, parent.ChildCount);
        Assert.False(parent.GetChild(0).GameObject.ActiveSelf);
        Assert.True(parent.GetChild(2).GameObject.ActiveSelf);

        // Asking for fewer than exist switches off the surplus children but keeps them in the
        // pool.
        new TransformPooler<Item>(parent, ItemTemplate).ActivateCount(1);
        Assert.False(parent.GetChild(1).GameObject.ActiveSelf);
        Assert.False(parent.GetChild(2).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_typed_pool_refuses_a_template_without_its_component()
    {
        using var host = new HeadlessHost();
        var bare = new Template("Bare", _ => { });
        // The template is checked in the constructor, so a wrong one fails before anything is
        // taken from the pool.
        var e = Assert.Throws<InvalidOperationException>(() => new TransformPooler<Item>(new GameObject("P").Transform, bare));
        Assert.Equal("Failed to initialize pooler with unknown type", e.Message);
    }

    /// <summary>
    /// The object stays inactive while its fields are set, because activating it starts the cycle,
    /// which must already see the prefix, suffixes and interval.
    /// </summary>
    private static (Label label, TextPoolRepeater rep) Repeater(HeadlessHost host)
    {
        var go = new GameObject("Dots");
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        var rep = go.AddComponent<TextPoolRepeater>();
        rep.Prefix = "Searching";
        rep.Texts = new[] { ".", "..", "..." };
        rep.TimeBetweenNextText = 0.5f;
        go.SetActive(true);
        return (label, rep);
    }

    [Fact]
    public void The_cycling_text_walks_its_suffixes_and_wraps()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var (label, rep) = Repeater(host);
        // The first suffix is shown on activation, before any frame runs. Three intervals later
        // the list has wrapped back to it.
        var seen = new List<string> { label.Text };
        for (int i = 0; i < 3; i++)
        {
            host.RunFor(0.5f);
            seen.Add(label.Text);
        }
        Assert.Equal(new[] { "Searching.", "Searching..", "Searching...", "Searching." }, seen);

        rep.StartAnimation("Joining");
        // StartAnimation shows the bare prefix first; a suffix follows only after time has passed.
        Assert.Equal("Joining", label.Text);
        host.RunFor(0.5f);
        Assert.StartsWith("Joining.", label.Text, StringComparison.Ordinal);

        // Setting a prefix ends the cycle: the text is still bare after three intervals.
        rep.SetPrefix("Found");
        host.RunFor(1.5f);
        Assert.Equal("Found", label.Text);
        // Deactivating clears the running animation. Activating again starts at the first suffix
        // and keeps the last prefix.
        rep.GameObject.SetActive(false);
        Assert.Null(rep.LoopingAnimation);
        rep.GameObject.SetActive(true);
        Assert.Equal("Found.", label.Text);
    }
}
