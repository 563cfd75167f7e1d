using Lanekeep.Game.Specials;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// What the developer sandboxes share: their content, the camera, a dressed field with both castles, and a unit
/// registry with its projectiles on a field of the battle's size.
/// </summary>
public static class SandboxField
{
    public const float EndLineY = 6.4f;
    public const float MaxX = 4.5f;

    /// <summary>The host's content if it has some, else the shipped files; null (and a log line) when they do not load.</summary>
    public static GameContent? LoadContent(GameHost host, string who, string whenMissing)
    {
        if (host.Services.TryGet<GameContent>(out var content)) return content;
        try
        {
            return ContentLoader.LoadDefault();
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Log.Write($"{who}: content did not load ({e.Message}){whenMissing}");
            return null;
        }
    }

    public static Camera AddCamera()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>The background and both castles drawn at <paramref name="castleLevel"/> ("L1", "L2" …).</summary>
    public static GameObject AddField(ArtBook art, string castleLevel)
    {
        var field = new GameObject("Field");
        Picture(field.Transform, art, "field/background", Vector3.Zero, SortingLayers.Default, -30000, false);
        Picture(field.Transform, art, "castle/ally/" + castleLevel, new Vector3(0, -7.6f, 0), Constants.CastleLayer, 0, false);
        Picture(field.Transform, art, "castle/enemy/" + castleLevel, new Vector3(0, 7.6f, 0), Constants.CastleLayer, 0, true);
        return field;
    }

    public static (UnitManager Units, ProjectileManager Projectiles) AddUnits()
    {
        var units = new GameObject("UnitManager").AddComponent<UnitManager>();
        units.Initialize(EndLineY, -EndLineY, MaxX);
        units.AllyFillBarBG = units.EnemyFillBarBG = BarSprites.Frame;
        units.AllyFillBarFG = BarSprites.AllyFill;
        units.EnemyFillBarFG = BarSprites.EnemyFill;
        var projectiles = new GameObject("ProjectileManager").AddComponent<ProjectileManager>();
        SpecialSpawner.Provide(projectiles);
        return (units, projectiles);
    }

    private static void Picture(Transform parent, ArtBook art, string key, Vector3 at, string layer, int order, bool flipY)
    {
        if (!art.TryGet(key, out var sprite)) return;
        var go = new GameObject(key, parent);
        go.Transform.Position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        r.FlipY = flipY;
    }
}
