using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The scene's binding that stands the archers on the wall once, after the controller has first run (its
/// profile is there by then).
/// </summary>
public sealed class ArcherWallStarter : Behaviour
{
    public PVPGameManager? Manager;

    protected override void Start()
    {
        Manager?.InitializeArchers();
        Enabled = false;
    }
}
