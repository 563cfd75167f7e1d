/*
 * Checks how transforms order their children, find descendants, and combine local position,
 * rotation and scale into world values. The expected numbers are worked out by hand from small
 * trees, while the last test recomputes whole matrices and compares them exactly. Many tests read
 * a world value, change a node or an ancestor, and read again, because a cached value that
 * survives the change would show up only in the second read. Objects need a live host, so each
 * test creates one first.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Tests.Engine.Core;

public class TransformTests
{
    [Fact]
    public void SiblingIndices_FollowChildOrder_AndSetSiblingIndexMoves()
    {
        using var host = new HeadlessHost();
        var slots = new GameObject("HeroPositions");
        var a = slots.CreateChild("a"); var b = slots.CreateChild("b"); var c = slots.CreateChild("c");
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a, b, c }.Select(g => g.Transform.GetSiblingIndex()));

        // Moving c to the front shifts the others up by one: the order a, b, c becomes c, a, b.
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { 1, 2, 0 }, new[] { a, b, c }.Select(g => g.Transform.GetSiblingIndex()));
        Assert.Same(c.Transform, slots.Transform.GetChild(0));
    }

    [Fact]
    public void FindByIndexPath_WalksSiblingIndices_AndFindIncludesInactive()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var lane = root.CreateChild("Lane0");
        lane.CreateChild("S0");
        var s1 = lane.CreateChild("S1");
        s1.SetActive(false);

        // Each number picks a child by sibling index: 0 is Lane0 and 1 is its second child, S1,
        // which counts although it is inactive. An index past the end or below zero gives null and
        // does not throw.
        Assert.Same(s1.Transform, root.Transform.FindByIndexPath("0/1"));
        Assert.Null(root.Transform.FindByIndexPath("0/2"));
        Assert.Null(root.Transform.FindByIndexPath("0/-1"));
        Assert.Same(s1.Transform, root.Transform.Find("Lane0/S1"));
        Assert.Same(s1.Transform, root.Transform.FindInSubtree("S1"));
    }

    [Fact]
    public void WorldPosition_ComposesParents_WithNegativeScaleAndRotation()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(-2, 2, 1);
        var child = parent.CreateChild("C");
        child.Transform.LocalPosition = new Vector3(1, 1, 0.5f);

        // Scale is applied before the parent's offset: (1, 1) times (-2, 2) is (-2, 2), and adding
        // (10, 0) gives (8, 2). Z is scaled by 1 and stays 0.5.
        AssertNear(new Vector3(8, 2, 0.5f), child.Transform.Position);

        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalRotation = 90;
        // Rotation is in degrees, counter-clockwise: 90 turns (1, 1) into (-1, 1), and adding (10,
        // 0) gives (9, 1).
        AssertNear(new Vector3(9, 1, 0.5f), child.Transform.Position);
    }

    [Fact]
    public void SetParent_KeepsWorldPosition_Unless_Asked()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A"); a.Transform.LocalPosition = new Vector3(5, 5, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var unit = new GameObject("Unit"); unit.Transform.Position = new Vector3(7, 1, 0);

        unit.Transform.SetParent(a.Transform);
        AssertNear(new Vector3(7, 1, 0), unit.Transform.Position);
        // The local position is solved backwards from the world one: (7, 1) less A's (5, 5) is (2,
        // -4), and dividing by A's scale of 2 gives (1, -2).
        AssertNear(new Vector3(1, -2, 0), unit.Transform.LocalPosition);
        AssertNear(Vector3.One, unit.Transform.LossyScale);

        var other = new GameObject("Other");
        // With worldPositionStays off, the local position of zero is kept, so the object jumps to
        // A's own position.
        other.Transform.SetParent(a.Transform, worldPositionStays: false);
        AssertNear(new Vector3(5, 5, 0), other.Transform.Position);
    }

    [Fact]
    public void SetParent_UnderInactiveParent_DeactivatesInHierarchy()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var hidden = new GameObject("Hidden"); hidden.SetActive(false);
        var go = new GameObject("X");
        go.AddComponent(new Probe { Journal = journal });
        // X had already woken in the active scene, so moving it under a hidden parent runs
        // OnDisable inside the call, with no frame stepped.
        go.Transform.SetParent(hidden.Transform);
        Assert.False(go.ActiveInHierarchy);
        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "X.OnDisable" }, journal);
        // Hidden is now X's parent, so this move would close a loop and must be refused.
        Assert.Throws<InvalidOperationException>(() => hidden.Transform.SetParent(go.Transform));
    }

    [Fact]
    public void GetComponentInChildren_SkipsInactive_UnlessAsked()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("R");
        var child = root.CreateChild("C");
        var probe = child.AddComponent<Probe>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        // The upward search starts at the object itself, and finds the probe there even though the
        // child is inactive. From the root it finds nothing, because it never looks down.
        Assert.Same(probe, child.GetComponentInParent<Probe>());
        Assert.Null(root.GetComponentInParent<Probe>());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance absorbs float rounding from the rotation and from dividing by scale.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldPositions_FollowMoves_AfterBeingRead_AndAfterInstantiatingUnderAParent()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        var template = new Template("Unit", root =>
        {
            var body = root.CreateChild("Body");
            body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            // Read while the root is still detached: the cached value must not outlive the attach.
            Assert.Equal(new Vector3(0f, 1f, 0f), body.Transform.Position);
        });
        var unit = template.Instantiate(null, parent.Transform);
        var child = unit.Transform.Find("Body")!;
        // The instance sits at its parent's origin, so Body is at the parent's (5, 0) plus its own
        // (0, 1).
        Assert.Equal(new Vector3(5f, 1f, 0f), child.Position);

        // Moving twice without a read in between still reaches the grandchild.
        parent.Transform.Position = new Vector3(6f, 0f, 0f);
        parent.Transform.Position = new Vector3(7f, 0f, 0f);
        Assert.Equal(new Vector3(7f, 1f, 0f), child.Position);
        unit.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(8f, 1f, 0f), child.Position);

        // Setting a value it already has leaves the world pose as it was.
        unit.Transform.LocalScale = Vector3.One;
        Assert.Equal(new Vector3(8f, 1f, 0f), child.Position);
        child.Position = new Vector3(0f, 0f, 0f);
        // The unit now stands at 7 + 1 = 8 in the world, so putting Body at the world origin needs
        // a local x of -8.
        Assert.Equal(new Vector3(-8f, 0f, 0f), child.LocalPosition);
    }

    [Fact]
    public void ScalingANode_KeepsItsWorldPosition_AndMovesItsChildren()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(1f, 2f, 0f);
        var unit = root.CreateChild("Unit");
        unit.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var body = unit.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Assert.Equal(new Vector3(4f, 3f, 0f), body.Transform.Position);

        unit.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // A node's own scale does not enter its own position, so Unit stays at (1 + 3, 2). Body's
        // offset of 1 is doubled, which lifts it from y = 3 to y = 4.
        Assert.Equal(new Vector3(4f, 2f, 0f), unit.Transform.Position);
        Assert.Equal(new Vector3(4f, 4f, 0f), body.Transform.Position);

        // A move after the scale, and a parent's scale, still reach the node's own position.
        unit.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        unit.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector3(6f, 2f, 0f), unit.Transform.Position);
        root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The root's scale doubles Unit's offset: 1 + 5 * 2 = 11. Body's offset goes through both
        // scales, so its y is 2 + 1 * 3 * 2 = 8.
        Assert.Equal(new Vector3(11f, 2f, 0f), unit.Transform.Position);
        Assert.Equal(new Vector3(11f, 8f, 0f), body.Transform.Position);
    }
    /// <summary>
    /// Each letter is one change to the middle node, and the matrices are checked after each. The
    /// strings mix the orders so that one kind of change follows another, or itself, on caches that
    /// the checks have just filled.
    /// </summary>
    [Theory]
    [InlineData("prs")]
    [InlineData("rrpp")]
    [InlineData("sps")]
    [InlineData("tpr")]
    [InlineData("rtsp")]
    [InlineData("qpqr")]
    public void PoseMatrices_MatchAFreshComposition_AfterEveryChange(string steps)
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A");
        a.Transform.LocalPosition = new Vector3(2f, -1f, 0f);
        a.Transform.LocalRotation = 30f;
        a.Transform.LocalScale = new Vector3(1.5f, -0.5f, 1f);
        // Same world rotation as A, other scale: moving between them changes only the local scale.
        var b = new GameObject("B");
        b.Transform.LocalRotation = 30f;
        b.Transform.LocalScale = new Vector3(3f, -2f, 1f);
        var node = a.CreateChild("Node");
        var child = node.CreateChild("Child");
        child.Transform.LocalPosition = new Vector3(0.25f, 1f, 0f);
        // Grows with each step so that a repeated letter sets a new value: "rrpp" rotates to 17
        // and then to 29.75 degrees.
        float k = 1f;
        foreach (char step in steps)
        {
            // Read first, so every change below lands on filled caches.
            _ = child.Transform.WorldMatrix;
            switch (step)
            {
                case 'p': node.Transform.LocalPosition = new Vector3(k, 2f * k, 0f); break;
                case 'r': node.Transform.LocalRotation = 17f * k; break;
                case 's': node.Transform.LocalScale = new Vector3(k, -k, 1f); break;
                case 't': node.Transform.SetParent(node.Transform.Parent == a.Transform ? b.Transform : a.Transform); break;
                // Sets the world position, so the node has to derive its local position through
                // the current parent.
                case 'q': node.Transform.Position = new Vector3(-k, k, 0f); break;
            }
            k += 0.75f;
            Assert.Equal(Compose(node.Transform), node.Transform.LocalMatrix);
            var parentWorld = node.Transform.Parent!.WorldMatrix;
            Assert.Equal(Compose(node.Transform) * parentWorld, node.Transform.WorldMatrix);
            // The comparison is exact and float products depend on grouping, so the brackets
            // matter: the node is combined with its parent's world matrix first, then the child
            // with that result.
            Assert.Equal(Compose(child.Transform) * (Compose(node.Transform) * parentWorld), child.Transform.WorldMatrix);
        }
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the product reads in order of
    /// application: scale, rotate, then translate. Another order would scale or turn the
    /// translation as well.
    /// </summary>
    private static Matrix4x4 Compose(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateRotationZ(t.LocalRotation * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(t.LocalPosition);
}
