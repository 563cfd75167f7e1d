using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.UI;
using Xunit;

namespace Lanekeep.Tests.Engine.UI;

/// <summary>
/// A canvas is a root while no ancestor carries an enabled canvas; the layout skips ancestors that never had one,
/// so every way a canvas comes to or leaves an ancestor must show at once.
/// </summary>
public class CanvasRootTests
{
    public static TheoryData<string, Action<GameObject, GameObject>, bool> Edits => new()
    {
        { "nothing above it", (_, _) => { }, true },
        { "its parent gets a canvas", (parent, _) => parent.AddComponent<Canvas>(), false },
        { "its grandparent gets a canvas", (_, grand) => grand.AddComponent<Canvas>(), false },
        { "the grandparent's canvas is disabled", (_, grand) => grand.AddComponent<Canvas>().Enabled = false, true },
        { "the parent's canvas is destroyed (still listed this frame)", (parent, _) => EngineObject.Destroy(parent.AddComponent<Canvas>()), true },
        { "one of the parent's two canvases is destroyed", (parent, _) => { parent.AddComponent<Canvas>(); EngineObject.Destroy(parent.AddComponent<Canvas>()); }, false },
        { "the parent's canvas is added to an inactive parent", (parent, _) => { parent.SetActive(false); parent.AddComponent<Canvas>(); parent.SetActive(true); }, false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_canvas_is_a_root_exactly_while_no_ancestor_has_an_enabled_canvas(string edit, Action<GameObject, GameObject> apply, bool root)
    {
        using var host = new HeadlessHost();
        var grand = new GameObject("grand");
        var parent = grand.CreateChild("parent");
        var canvas = parent.CreateChild("ui").AddComponent<Canvas>();
        host.StepFrames(1);
        Assert.True(canvas.IsRoot);

        apply(parent, grand);
        Assert.True(root == canvas.IsRoot, $"{edit}: this frame");
        host.StepFrames(2);                 // destroyed components have left their lists
        Assert.True(root == canvas.IsRoot, $"{edit}: after the frame");
    }
}
