namespace Lanekeep.Game.Battle;

/// <summary>The room service's error panel, as the battle sees it (the room manager provides it in the host's services).</summary>
public interface IConnectionErrors
{
    void ShowDisconnect(string text);
}
