using System.Collections;
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Menus;

public sealed partial class MainMenuManager
{
    public IEnumerator ShowUpgradeTutorial()
    {
        if (GameData.TutorialLevel == 1) yield return TutorialClaimGold(0);
        if (GameData.TutorialLevel == 2) yield return TutorialGoUpgradeScene(1);
        else yield return TutorialChangeNamePanel(2);
    }

    /// <summary>
    /// The gift of gold. The claim is stored in the same frame as the grant (the level moves on with it), so a game
    /// quit between the grant and the last step does not grant it again.
    /// </summary>
    public IEnumerator TutorialClaimGold(int panel)
    {
        var p = Panel(panel);
        if (p is null) yield break;
        Begin(p);
        for (int i = 0; i < p.Transform.ChildCount; i++)
        {
            var step = p.Transform.GetChild(i).GameObject;
            step.SetActive(true);
            yield return null;
            yield return new WaitUntil(PointerReleased);
            step.SetActive(false);
            if (i == UpgradeGoldClaimPanel && GameData.TutorialLevel == 1)
            {
                GameData.GoldCollected = Engine.Mathematics.Rounding.SaturatingAdd(GameData.GoldCollected, TutorialGoldBonus);
                GameData.TutorialLevel = 2;
                if (GoldText is not null) GoldText.Text = GameData.GoldCollected.ToString(CultureInfo.InvariantCulture);
            }
        }
        p.SetActive(false);
        if (GameData.TutorialLevel == 1) GameData.TutorialLevel = 2;
        // Hidden while the gold step ran; the next step points at it.
        if (UpgradeScreenButton is not null) UpgradeScreenButton.Alpha = 1f;
    }

    public IEnumerator TutorialGoUpgradeScene(int panel)
    {
        var p = Panel(panel);
        if (p is null) yield break;
        Begin(p);
        yield return Steps(p);
        // The last step points at the upgrade button; the scene change ends this.
        while (true) yield return null;
    }

    public IEnumerator TutorialChangeNamePanel(int panel)
    {
        var p = Panel(panel);
        if (p is null) yield break;
        if (TutorialPlayerName is not null) TutorialPlayerName.Text = GameData.UserName;
        if (TutorialPlayerTrophies is not null) TutorialPlayerTrophies.Text = GameData.Trophies.ToString(CultureInfo.InvariantCulture);
        Begin(p);
        yield return Steps(p);
        GameData.TutorialLevel += 1;
        yield return new WaitUntil(() => NameSetPanel is not null && NameSetPanel.ActiveSelf);
        p.SetActive(false);
    }

    /// <summary>Walks the steps; the last one stays up to point at what to press.</summary>
    private static IEnumerator Steps(GameObject p)
    {
        int last = p.Transform.ChildCount - 1;
        for (int i = 0; i <= last; i++)
        {
            var step = p.Transform.GetChild(i).GameObject;
            step.SetActive(true);
            yield return null;
            yield return new WaitUntil(PointerReleased);
            if (i != last) step.SetActive(false);
        }
    }

    private GameObject? Panel(int index) => index < UpgradeTutorialPanels.Length ? UpgradeTutorialPanels[index] : null;

    private static void Begin(GameObject p)
    {
        p.SetActive(true);
        for (int i = 0; i < p.Transform.ChildCount; i++) p.Transform.GetChild(i).GameObject.SetActive(false);
    }

    private static readonly Func<bool> PointerReleased = static () => InputState.Current.GetMouseButtonUp(0);
}
