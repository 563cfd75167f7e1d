using Lanekeep.Engine.Core;
using Lanekeep.Game.Loading;
using Lanekeep.Game.Menus;
using Lanekeep.Game.Online;

namespace Lanekeep.Game.Battle.Autoplay;

/// <summary>
/// A developer aid for unattended online play: presses quick match once on each visit to the main menu and
/// Rematch once on each result screen, so two autoplaying windows keep playing each other.
/// </summary>
public sealed class AutoQueue : Behaviour
{
    private MainMenuManager? queuedFrom;
    private PVPGameManager? rematchedIn;

    protected override void Update()
    {
        if (LoadingScreenManager.IsLoading || PhotonManager.Instance is not { } online) return;
        // A game that goes online only when asked is not in the lobby yet: the quick match connects it.
        bool ready = PhotonManager.IsPhotonReady || !OnlineSettings.Of(Engine.Hosting.GameHost.Current).ConnectAtStart;
        if (MainMenuManager.Instance is { } menu && !ReferenceEquals(menu, queuedFrom) && ready && !online.Rooms.InRoom)
        {
            queuedFrom = menu;
            online.QuickMatch();
            return;
        }
        if (PVPGameManager.Instance is { IsResultScreenVisible: true } gm && !ReferenceEquals(gm, rematchedIn)
            && gm.GameOverRematchButton is { ActiveSelf: true })
        {
            rematchedIn = gm;
            gm.SetReady();
        }
    }
}
