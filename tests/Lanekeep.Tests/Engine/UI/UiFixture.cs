/*
 * Builds the small scenes that the interface and picking tests act on, each helper returning the
 * component the test needs. Rects go under a parent such as the canvas from ScreenCanvas, while
 * MainCamera and WorldBox set up the world side.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Physics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;

namespace Lanekeep.Tests.Engine.UI;

/// <summary>Small builders for interface tests: a screen canvas, a camera and world colliders.</summary>
internal static class UiFixture
{
    public static Canvas ScreenCanvas(int sortOrder = 0)
    {
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
        => RectTransform.Create(name, parent).Place(anchor, size, position);

    public static Image ImageAt(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        // With both anchors on one point, SizeDelta is the full size, and the position is measured
        // from the parent's zero corner.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return rt.GameObject.AddComponent<Image>();
    }

    public static Camera MainCamera()
    {
        var go = new GameObject("Main Camera");
        // Ten units back from the z = 0 plane on which WorldBox places its colliders.
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        return go.AddComponent<Camera>();
    }

    public static T WorldBox<T>(Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = new GameObject("target");
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go.AddComponent<T>();
    }
}
