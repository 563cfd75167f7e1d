using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>A development harness: runs one ability object by hand, outside the projectile manager, as if against the computer (a scene without its own ability field plays that way).</summary>
public sealed class SpecialTester : Behaviour
{
    private bool started;

    public SpecialAttackData? specialAttackData { get; set; }

    public PlacedHero? heroData { get; set; }

    protected override void Start()
    {
        if (specialAttackData is null || heroData is null) return;
        specialAttackData.Initialize(heroData);
        started = true;
    }

    protected override void Update()
    {
        if (started && specialAttackData != null) specialAttackData!.UpdateAttack();
    }
}
