using System.Numerics;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle.Ports;

/// <summary>The lane battle as its units and heroes' casts see it: lanes, castles, deaths, numbers, who decides.</summary>
public sealed class BattleUnitPorts : ILanes, ICastleHits, IUnitDeaths, IDamageNumbers, ICameraShake, IBossBar, ICombatAuthority, ICastleMana
{
    private readonly PVPGameManager gm;

    public BattleUnitPorts(PVPGameManager gm) => this.gm = gm;

    public int GetLane(Vector3 position) => gm.GetLane(position);

    public void ModifyCastleHP(float amount, float xPosition, bool isAlly) => gm.ModifyCastleHP(amount, xPosition, isAlly);

    public void OnCharacterDied(MovingCharacterUnit characterUnit) => gm.OnCharacterDied(characterUnit);

    public void SpawnDamagePrefab(Vector2 position, float damage) => gm.SpawnDamagePrefab(position, damage);

    // A unit's animation asks for the boss shake; an ability's heavy blow for the plain one.
    public void ShakeCamera() => gm.BossShakeCamera();

    public FillBar? HijackBossFillBar() => gm.HijackBossFillBar();

    public bool ModifyCastleMP(float amount) => gm.ModifyCastleMP(amount);

    public bool CanUpdateLocally => PVPGameManager.CanUpdateLocally;

    public bool IsInRoom => BattleRoom.PlayerCount > 1;
}
