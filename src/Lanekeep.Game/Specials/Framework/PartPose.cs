using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Specials;

/// <summary>
/// How a part was built, read once: every object's scale, turn and activity under it (and below its root, the
/// place), every sprite's colour and whether it draws. A part used again is put back to it first, so it starts
/// as a new one would. The root's place and activity are the user's.
/// </summary>
public sealed class PartPose
{
    private readonly Transform[] transforms;
    private readonly Vector3[] positions, scales;
    private readonly float[] rotations;
    private readonly bool[] active;
    private readonly SpriteRenderer[] sprites;
    private readonly Color[] colors;
    private readonly bool[] drawn;

    public PartPose(GameObject root)
    {
        var found = new List<Transform>();
        Collect(root.Transform, found);
        transforms = found.ToArray();
        positions = new Vector3[transforms.Length];
        scales = new Vector3[transforms.Length];
        rotations = new float[transforms.Length];
        active = new bool[transforms.Length];
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            positions[i] = t.LocalPosition;
            scales[i] = t.LocalScale;
            rotations[i] = t.LocalRotation;
            active[i] = t.GameObject.ActiveSelf;
        }
        var list = new List<SpriteRenderer>();
        root.GetComponentsInChildren(list, includeInactive: true);
        sprites = list.ToArray();
        colors = new Color[sprites.Length];
        drawn = new bool[sprites.Length];
        for (int i = 0; i < sprites.Length; i++)
        {
            colors[i] = sprites[i].Color;
            drawn[i] = sprites[i].Enabled;
        }
    }

    /// <summary>Every sprite of the part, in the order the part's tree holds them.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => sprites;

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    public void Restore()
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            if (i > 0)
            {
                t.LocalPosition = positions[i];
                if (t.GameObject.ActiveSelf != active[i]) t.GameObject.SetActive(active[i]);
            }
            t.LocalScale = scales[i];
            t.LocalRotation = rotations[i];
        }
        for (int i = 0; i < sprites.Length; i++)
        {
            sprites[i].Color = colors[i];
            if (sprites[i].Enabled != drawn[i]) sprites[i].Enabled = drawn[i];
        }
    }
}
