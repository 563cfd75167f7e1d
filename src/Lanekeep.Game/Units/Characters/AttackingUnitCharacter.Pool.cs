using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Units;

// The end of one placement of a pooled standing attacker: nothing of it may reach the next one.
public partial class AttackingUnitCharacter
{
    /// <summary>
    /// Clears the per-placement state of a standing attacker before it waits in the registry's pool. Its shots
    /// still in flight land on no one's behalf, as they would from a destroyed attacker.
    /// </summary>
    internal void EndPlacement()
    {
        ProjectileManager.Instance?.DropLandingsOf(this);
        StopAllCoroutines();
        Target = null;
        HasTarget = false;
        IsReady = false;
        Lane = -1;
        CurrentState = -100;
        AttackTimeCounter = 100f;
        DamageBonus = MoveSpeedBonus = HealthBonus = AttackSpeedBonus = 1f;
        OnlineTargetPosition = default;
        Transform.LocalScale = Scale;
        GetComponent<UnitNetworkView>()?.Release();
    }
}
