using System.Collections;
using Lanekeep.Engine.Events;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

// Seam: the match-end work replaces this file with the full ending (unit wipe, ruins, camera pan, rewards,
// refund of the booked trophies, analytics, rematch). What is here ends the match once and shows the banner.
public sealed partial class PVPGameManager
{
    /// <summary>The result of the match that ended in this scene; null while it runs.</summary>
    public GameResultStatus? LastResult { get; private set; }

    /// <summary>Raised once when the match ends, with its result.</summary>
    public GameEvent<GameResultStatus> MatchEnded { get; } = new();

    /// <summary>The only way a lane battle ends; a match ends once.</summary>
    public IEnumerator EndGame(GameResultStatus result)
    {
        if (IsResultScreenVisible || LastResult is not null) yield break;
        Constants.CurrentSceneType = SceneTypeEnum.None;
        LastResult = result;
        GameOverParent?.SetActive(true);
        WinScreen?.SetActive(result == GameResultStatus.Won);
        LoseScreen?.SetActive(result == GameResultStatus.Lost);
        DrawScreen?.SetActive(result == GameResultStatus.Draw);
        MatchEnded.Invoke(result);
    }
}
