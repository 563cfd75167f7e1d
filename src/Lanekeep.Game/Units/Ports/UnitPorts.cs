using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game.Units;

/// <summary>
/// What a unit asks of the battle it fights in, looked up once when it is spawned. A port that the running mode
/// does not provide stays null and its call is skipped; the authority falls back to <see cref="CombatAuthority.Local"/>.
/// </summary>
public readonly struct UnitPorts
{
    public readonly ILanes? Lanes;
    public readonly ICastleHits? Castles;
    public readonly IUnitDeaths? Deaths;
    public readonly IDamageNumbers? DamageNumbers;
    public readonly ICameraShake? CameraShake;
    public readonly IBossBar? BossBar;
    public readonly IDamageLedger? Ledger;
    public readonly ICombatAuthority Authority;

    private UnitPorts(ServiceRegistry s)
    {
        Lanes = s.TryGet<ILanes>(out var lanes) ? lanes : null;
        Castles = s.TryGet<ICastleHits>(out var castles) ? castles : null;
        Deaths = s.TryGet<IUnitDeaths>(out var deaths) ? deaths : null;
        DamageNumbers = s.TryGet<IDamageNumbers>(out var numbers) ? numbers : null;
        CameraShake = s.TryGet<ICameraShake>(out var shake) ? shake : null;
        BossBar = s.TryGet<IBossBar>(out var bar) ? bar : null;
        Ledger = s.TryGet<IDamageLedger>(out var ledger) ? ledger : null;
        Authority = CombatAuthority.Resolve(s);
    }

    /// <summary>Provides every unit port <paramref name="provider"/> implements (a scene's controller, a test's fake).</summary>
    public static void ProvideAll(ServiceRegistry s, object provider)
    {
        if (provider is ILanes lanes) s.Provide(lanes);
        if (provider is ICastleHits castles) s.Provide(castles);
        if (provider is IUnitDeaths deaths) s.Provide(deaths);
        if (provider is IDamageNumbers numbers) s.Provide(numbers);
        if (provider is ICameraShake shake) s.Provide(shake);
        if (provider is IBossBar bar) s.Provide(bar);
        if (provider is IDamageLedger ledger) s.Provide(ledger);
        if (provider is ICombatAuthority authority) s.Provide(authority);
    }

    /// <summary>Withdraws what <see cref="ProvideAll"/> provided, where it is still <paramref name="provider"/>.</summary>
    public static void WithdrawAll(ServiceRegistry s, object provider)
    {
        if (provider is ILanes lanes) s.Withdraw(lanes);
        if (provider is ICastleHits castles) s.Withdraw(castles);
        if (provider is IUnitDeaths deaths) s.Withdraw(deaths);
        if (provider is IDamageNumbers numbers) s.Withdraw(numbers);
        if (provider is ICameraShake shake) s.Withdraw(shake);
        if (provider is IBossBar bar) s.Withdraw(bar);
        if (provider is IDamageLedger ledger) s.Withdraw(ledger);
        if (provider is ICombatAuthority authority) s.Withdraw(authority);
    }

    public static UnitPorts Resolve() => GameHost.CurrentOrNull is { } h ? new UnitPorts(h.Services) : new UnitPorts(new ServiceRegistry());
}
