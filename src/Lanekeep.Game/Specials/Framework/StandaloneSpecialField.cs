using System.Numerics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>
/// The field of a scene that provides none (the sandboxes): one straight field without lanes or placed heroes,
/// played against the computer, so aimed steps run directly.
/// </summary>
public sealed class StandaloneSpecialField : ISpecialField
{
    public static readonly StandaloneSpecialField Instance = new();

    public bool IsVsAI => true;

    public int GetLane(Vector3 position) => -1;

    public Vector3 GetLanePosition(Vector3 position) => new(position.X, position.Y, 0f);

    public void ShakeCamera() { }

    public int GetRandomSpawnedHero(bool isAlly) => -1;

    public PlacedHero? GetSpawnedHero(int slot, bool isAlly) => null;

    public void UpdateWaveSpeed() { }

    public Vector2 FieldHalfExtents => ExtentsOf(UnitManager.Instance);

    /// <summary>The registry's end lines and width, at least as wide as the main camera sees.</summary>
    public static Vector2 ExtentsOf(UnitManager? um)
    {
        float halfY = um is null ? 10f : MathF.Max(MathF.Abs(um.EnemyStart), MathF.Abs(um.CastleFinal)) + 1f;
        var cam = Camera.Main;
        float halfX = cam is not null && cam != null ? cam.HalfWidth : 5f;
        if (um is not null) halfX = MathF.Max(halfX, um.MaxXPoint);
        return new Vector2(halfX, halfY);
    }
}
