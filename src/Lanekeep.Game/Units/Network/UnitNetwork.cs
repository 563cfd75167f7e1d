namespace Lanekeep.Game.Units;

/// <summary>Sends a unit's messages through its network view, when it has one.</summary>
internal static class UnitNetwork
{
    public static void SendDeath(MovingCharacterUnit unit)
    {
        var view = unit.GetComponent<UnitNetworkView>();
        view?.SendDeath();
    }
}
