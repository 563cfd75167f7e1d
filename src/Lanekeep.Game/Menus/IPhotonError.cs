namespace Lanekeep.Game.Menus;

/// <summary>Told, with a text for the player, when an online operation fails.</summary>
public interface IPhotonError
{
    void OnError(string error);
}
