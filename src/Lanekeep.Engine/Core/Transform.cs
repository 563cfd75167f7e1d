using System.Numerics;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Core;

/// <summary>
/// Position, rotation (degrees about z) and scale relative to the parent, and the ordered child list.
/// The sibling index is meaningful: slot numbers are the sibling indices of a node's children.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;
    // Children placed by world position ask for the inverse of this node's world matrix; kept until it moves.
    private Matrix4x4 inverseWorld;
    private bool inverseValid;
    // The world position outlives a change of this node's own scale: the matrix's translation row never reads it.
    private Vector3 worldPosition;
    private bool positionValid;
    // The local matrix and its factors, each kept until the part of the pose it is made of changes: a node that
    // only moves or scales needs no sines again, and one whose parent moved needs no local matrix again.
    private Matrix4x4 local;
    private Matrix4x4 scaleRotation;
    private Matrix4x4 rotation;
    private bool localValid;
    private bool scaleRotationValid;
    private bool rotationValid;

    // The interface layout asks every node for these each frame; kept here until the node's components change.
    internal CachedComponent<UI.RectTransform> rectCache;
    internal CachedComponent<UI.CanvasGroup> canvasGroupCache;

    // The root canvas whose last layout pass visited this node, and whether that pass read its pose (rect nodes).
    // Changes here mark only that canvas for layout; nodes no pass has seen mark nothing.
    internal UI.Canvas? layoutCanvas;
    internal bool layoutReadsPose;
    // True once a layout group or fitter asked this node's size wishes: its text and sprite then matter to layout.
    internal bool layoutSizeRead;

    // Bumped on this node and every ancestor whenever a descendant joins, leaves, moves among its siblings or is
    // renamed, so a path looked up below a node is known good while the node's number stands.
    internal int treeVersion;

    // Bumped by every change of the local pose (position, rotation, scale) and of a sprite renderer on this object
    // (its colour or sprite, or its destruction), so an animator can tell that nobody wrote its part since its own
    // last pass by reading this one number.
    internal int poseVersion;

    /// <summary>Changes whenever a descendant joins, leaves, moves among its siblings or is renamed.</summary>
    public int TreeVersion => treeVersion;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (Same(localPosition, value)) return;
            localPosition = value;
            poseVersion++;
            localValid = false;
            MarkDirty();
            if (layoutReadsPose) layoutCanvas?.MarkLayoutDirty();
        }
    }

    /// <summary>Rotation about z, in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (Same(localRotation, value)) return;
            localRotation = value;
            poseVersion++;
            localValid = scaleRotationValid = rotationValid = false;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Same(localScale, value)) return;
            localScale = value;
            poseVersion++;
            localValid = scaleRotationValid = false;
            MarkScaleDirty();
            if (layoutReadsPose) layoutCanvas?.MarkLayoutDirty();
        }
    }

    // Bit for bit, so -0 and NaN payloads still count as changes and the matrices come out exactly as before.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    public Matrix4x4 LocalMatrix => Local;

    // scale × rotation × translation, multiplied in that order.
    private ref readonly Matrix4x4 Local
    {
        get
        {
            if (!localValid)
            {
                if (!scaleRotationValid)
                {
                    if (!rotationValid)
                    {
                        rotation = Matrix4x4.CreateRotationZ(localRotation * (MathF.PI / 180f));
                        rotationValid = true;
                    }
                    scaleRotation = Matrix4x4.CreateScale(localScale) * rotation;
                    scaleRotationValid = true;
                }
                local = scaleRotation * Matrix4x4.CreateTranslation(localPosition);
                localValid = true;
            }
            return ref local;
        }
    }

    public Matrix4x4 WorldMatrix => World;

    private ref readonly Matrix4x4 World
    {
        get
        {
            if (worldDirty) ComputeWorld();
            return ref world;
        }
    }

    private void ComputeWorld()
    {
        world = parent is null ? Local : Local * parent.World;
        worldDirty = false;
        inverseValid = false;
        worldPosition = new Vector3(world.M41, world.M42, world.M43);
        positionValid = true;
    }

    public Vector3 Position
    {
        get
        {
            if (!positionValid && worldDirty) ComputeWorld();
            return worldPosition;
        }
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, parent.InverseWorldMatrix);
        }
    }

    /// <summary>World rotation about z in degrees (negative scales on an odd number of axes mirror it).</summary>
    public float Rotation
    {
        get
        {
            float r = localRotation;
            for (var p = parent; p is not null; p = p.parent)
                r = (p.localScale.X * p.localScale.Y < 0 ? -r : r) + p.localRotation;
            return r;
        }
        set
        {
            float parentRot = parent?.Rotation ?? 0f;
            bool mirrored = parent is not null && parent.LossyScale.X * parent.LossyScale.Y < 0;
            LocalRotation = mirrored ? -(value - parentRot) : value - parentRot;
        }
    }

    /// <summary>Product of the scales up the tree (rotation ignored), signs kept.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    private Matrix4x4 InverseWorldMatrix
    {
        get
        {
            ref readonly var m = ref World;
            if (!inverseValid)
            {
                Matrix4x4.Invert(m, out inverseWorld);
                inverseValid = true;
            }
            return inverseWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(World, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    public void Translate(Vector3 delta) => Position += delta;

    // A dirty node's descendants are all dirty too (every path that dirties one node dirties its subtree), so a
    // node already dirty needs no walk below it.
    private void MarkDirty()
    {
        positionValid = false;
        if (worldDirty) return;
        MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        worldDirty = true;
        positionValid = false;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // Own scale only: the children move, this node's world position does not.
    private void MarkScaleDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return ReferenceList.IndexOf(parent.children, this);
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        LayoutTreeChanged();
        if (parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = parent.children;
        ReferenceList.Remove(list, this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parent.TreeChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this node under <paramref name="newParent"/> (null: scene root), by default keeping its world pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var go = GameObject;
        LayoutTreeChanged();
        if (parent is not null) { ReferenceList.Remove(parent.children, this); parent.TreeChanged(); }
        else go.Scene?.RemoveRoot(go);

        parent = null;
        if (newParent is not null)
        {
            AttachUnder(newParent);
            if (newParent.GameObject.Scene != go.Scene) go.SetScene(newParent.GameObject.Scene);
        }
        else
        {
            var target = go.Scene ?? GameHost.Current.Scenes.ActiveScene;
            target.AddRoot(go);
            if (go.Scene != target) go.SetScene(target);
        }

        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            poseVersion++;
            localValid = scaleRotationValid = false;
            MarkSubtreeDirty();
            Rotation = worldRot;
            Position = worldPos;
        }
        MarkSubtreeDirty();
        GameHost.Current.Lifecycle.RefreshHierarchy(go);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void AttachUnder(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        newParent.TreeChanged();
        MarkSubtreeDirty();
        newParent.layoutCanvas?.MarkLayoutDirty();
    }

    internal void DetachFromParentList()
    {
        LayoutTreeChanged();
        if (parent is not null) { ReferenceList.Remove(parent.children, this); parent.TreeChanged(); }
        parent = null;
    }

    /// <summary>
    /// This node's place, activation or components changed: its canvas and its parent's (a node added since the
    /// last pass has none of its own yet) lay out again.
    /// </summary>
    internal void LayoutTreeChanged()
    {
        layoutCanvas?.MarkLayoutDirty();
        parent?.layoutCanvas?.MarkLayoutDirty();
    }

    internal void TreeChanged()
    {
        for (var t = this; t is not null; t = t.parent) t.treeVersion++;
    }

    /// <summary>Finds a descendant by a path of names ("Panel/Title"); inactive children included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            var list = t.children;
            for (int i = 0; i < list.Count; i++)
                if (!list[i].destroyed && list[i].GameObject.Name == part) { next = list[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Follows a path of sibling indices ("0/0/2/0"); null when any index is out of range.</summary>
    public Transform? FindByIndexPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i)) return null;
            if (i < 0 || i >= t.children.Count) return null;
            t = t.children[i];
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree (this node included), inactive objects included.</summary>
    public Transform? FindInSubtree(string name)
    {
        if (GameObject.Name == name) return this;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].destroyed) continue;
            var found = children[i].FindInSubtree(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent) if (p == other) return true;
        return false;
    }
}
