using System.Runtime.CompilerServices;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle.Ports;

/// <summary>
/// Offers the lane battle's ports to units, abilities and the computer opponent through the host's services
/// while its controller lives, and takes back only its own when it goes (the next scene may have provided
/// its ports already).
/// </summary>
public static class BattlePorts
{
    private sealed record Set(BattleUnitPorts Units, BattleSpecialField Specials, BattleOpponentField Opponent);

    private static readonly ConditionalWeakTable<PVPGameManager, Set> provided = new();

    public static void Provide(PVPGameManager gm)
    {
        var set = new Set(new BattleUnitPorts(gm), new BattleSpecialField(gm), new BattleOpponentField(gm));
        provided.AddOrUpdate(gm, set);
        var s = GameHost.Current.Services;
        UnitPorts.ProvideAll(s, set.Units);
        s.Provide<ICastleMana>(set.Units);
        s.Provide<ISpecialField>(set.Specials);
        s.Provide<IOpponentField>(set.Opponent);
        s.Provide<IDamageLedger>(gm.Stats);
    }

    public static void Withdraw(PVPGameManager gm)
    {
        if (!provided.TryGetValue(gm, out var set)) return;
        provided.Remove(gm);
        var s = GameHost.Current.Services;
        UnitPorts.WithdrawAll(s, set.Units);
        s.Withdraw<ICastleMana>(set.Units);
        s.Withdraw<ISpecialField>(set.Specials);
        s.Withdraw<IOpponentField>(set.Opponent);
        s.Withdraw<IDamageLedger>(gm.Stats);
    }
}
