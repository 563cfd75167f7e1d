using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Battle.Autoplay;

/// <summary>
/// Lives for the whole run when the game is started with autoplay: every battle controller that appears gets an
/// <see cref="AutoplayDriver"/>, so each new match (also a rematch) plays its local side by itself.
/// </summary>
public sealed class AutoplayHost : Behaviour
{
    private PVPGameManager? attached;

    protected override void Update()
    {
        var gm = PVPGameManager.Instance;
        if (gm is null || ReferenceEquals(gm, attached)) return;
        AutoplayDriver.Attach(gm);
        attached = gm;
    }
}
