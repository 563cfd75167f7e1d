namespace Lanekeep.Game.Battle;

/// <summary>
/// Changes scene and, once the new scene is up and <c>condition</c> holds, hands over to its
/// <c>ILoadingFinished</c>. Seam: the loading screen provides the real one (bar, looks, sounds).
/// </summary>
public interface ISceneChanger
{
    void LoadScene(int scene, Func<bool> condition);
}
