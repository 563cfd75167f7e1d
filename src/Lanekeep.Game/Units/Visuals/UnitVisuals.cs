using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

/// <summary>
/// Turns the content keys of unit, projectile, effect and buff visuals into objects: a registered template by
/// that name, else a plain sprite from the registered sprite source, else nothing (with a content warning).
/// </summary>
public static class UnitVisuals
{
    private static readonly HostScoped<HashSet<string>?> warned = new(null);
    private static readonly HostScoped<ISpriteSource?> sprites = new(null);

    /// <summary>Where sprite keys are looked up (the art book); set when content loads.</summary>
    public static ISpriteSource? Sprites
    {
        get => sprites.Value;
        set => sprites.Value = value;
    }

    /// <summary>Instantiates the visual under <paramref name="parent"/> at its origin, or at the scene root when null.</summary>
    public static GameObject? InstantiateVisual(string? key, Transform? parent, Vector3 rootPosition = default)
    {
        if (string.IsNullOrEmpty(key)) return null;
        var host = GameHost.Current;
        if (host.Templates.TryGet(key, out var template))
        {
            var go = template.Instantiate(parent is null ? rootPosition : null, parent);
            if (parent is not null) go.Transform.LocalPosition = Vector3.Zero;
            return go;
        }
        var sprite = Sprites?.Find(key);
        if (sprite is not null)
        {
            var go = new GameObject(key, parent);
            if (parent is null) go.Transform.Position = rootPosition;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = SortingLayerNames.Characters;
            return go;
        }
        WarnOnce($"No template or sprite named '{key}'.");
        return null;
    }

    /// <summary>Writes a content warning to the log once per host.</summary>
    public static void WarnOnce(string message)
    {
        var set = warned.Value;
        if (set is null)
        {
            set = new HashSet<string>(StringComparer.Ordinal);
            warned.Value = set;
        }
        if (set.Add(message)) Log.Write("Content warning: " + message);
    }
}
