namespace Lanekeep.Game.Units;

public partial class MovingCharacterUnit
{
    // One place per side: a walker changing sides stands in both sets until the old side's removal runs.
    private UnitGridLink allyGridLink;
    private UnitGridLink enemyGridLink;

    internal ref UnitGridLink GridLink(bool ally) => ref ally ? ref allyGridLink : ref enemyGridLink;

    /// <summary>Tells the registry's grids that this walker moved, so the target searches see it where it stands.</summary>
    internal void NoteMoved()
    {
        allyGridLink.Grid?.Relocate(this, ref allyGridLink);
        enemyGridLink.Grid?.Relocate(this, ref enemyGridLink);
    }
}
