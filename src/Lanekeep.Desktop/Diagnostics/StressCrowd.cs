using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Desktop.Diagnostics;

/// <summary>
/// A developer aid for measuring drawing: keeps a battle filled with a given number of walking units, both sides,
/// in all lanes. They fight as usual; the fallen are replaced, a few per frame so topping up is no spike itself.
/// </summary>
public sealed class StressCrowd : Behaviour
{
    private const int SpawnsPerFrame = 12;
    private readonly List<BaseUnitData> kinds = new();
    private PVPGameManager? seenManager;
    private bool nextIsAlly = true;

    public int Target { get; set; }

    protected override void Update()
    {
        var manager = PVPGameManager.Instance;
        if (manager is null || manager == null || manager.UnitM is not { } units || units == null) return;
        if (!ReferenceEquals(manager, seenManager))
        {
            seenManager = manager;
            kinds.Clear();
            foreach (var hero in manager.GameData.V2HeroDatas)
                if (hero.PassiveSpawnData is { } d && !kinds.Contains(d)) kinds.Add(d);
        }
        if (kinds.Count == 0 || manager.AllyStartPoint == null || manager.AllyStartPoint.ChildCount == 0) return;
        var lanes = manager.AllyStartPoint;
        for (int i = 0; i < SpawnsPerFrame && units.AllyCharacterList.Count + units.EnemyCharacterList.Count < Target; i++)
        {
            var lane = lanes.GetChild(GameRandom.Range(0, lanes.ChildCount)).Position;
            float x = lane.X + GameRandom.Range(-0.3f, 0.3f);
            float y = nextIsAlly ? lane.Y : -lane.Y;
            var data = kinds[GameRandom.Range(0, kinds.Count)];
            units.SpawnUnit(data, new Vector3(x, y, 0f), false, nextIsAlly, 1, 1 + GameRandom.Range(0, 3), false);
            nextIsAlly = !nextIsAlly;
        }
    }
}
