using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content;

namespace Lanekeep.Game.Specials;

/// <summary>Small builders for the pictures abilities put on the field.</summary>
public static class SpecialArt
{
    public const string EffectLayer = "Overlay";
    public const string GroundLayer = "Default";

    public static Sprite? Get(string key) => GameAssets.Current.Art.TryGet(key, out var s) ? s : null;

    /// <summary>A sprite child; <paramref name="size"/> is the world height it is scaled to (0 keeps the native size).</summary>
    public static SpriteRenderer Sprite(GameObject parent, string name, string key, string layer, int order, float size = 0f)
    {
        var go = parent.CreateChild(name);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Get(key);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        if (size > 0f && r.Sprite is { } s && s.WorldSize.Y > 0f)
        {
            float k = size / s.WorldSize.Y;
            go.Transform.LocalScale = new Vector3(k, k, 1f);
        }
        return r;
    }

    /// <summary>The hand that shows where to tap, hidden until the ability's "EnableHint".</summary>
    public static GameObject HandHint(GameObject parent, Vector3 localPosition)
    {
        var r = Sprite(parent, "HandHint", "fx/hand", EffectLayer, 950, 1.3f);
        r.GameObject.Transform.LocalPosition = localPosition;
        r.GameObject.AddComponent<HintBob>();
        r.GameObject.SetActive(false);
        return r.GameObject;
    }

    public static void SetAlpha(SpriteRenderer r, float alpha)
    {
        var c = r.Color;
        r.Color = new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>Degrees about z that turn the up axis along <paramref name="direction"/>.</summary>
    public static float UpRotation(Vector2 direction) =>
        direction.LengthSquared() > 0f ? MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) - 90f : 0f;

    public static Vector2 Up(float rotationDegrees)
    {
        float r = (rotationDegrees + 90f) * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
