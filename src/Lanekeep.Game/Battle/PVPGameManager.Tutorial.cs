/*
 * Starts the battle tutorial and the upgrade tour, and offers their single sequences as methods of
 * the controller. A start goes through ITutorialStarts, which Wired hands to the match flow as
 * Flow.Tutorials; it reads TutorialJump.Step to choose the first panel and passes that to the
 * feature. One number covers both tutorials, split at TourOffset, so each start ignores a step
 * meant for the other and begins at panel 0. The remaining methods forward to the features or to
 * TutorialDialog.
 */
using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Battle;

/// <summary>
/// A developer start at a later tutorial panel (the first battle's panels 0–9, then the tour's 0–6 as 10–16), to
/// look at one panel without playing up to it. Only a --dev run sets it.
/// </summary>
public static class TutorialJump
{
    /// <summary>
    /// Numbers below this belong to the battle tutorial, and this number and above to the tour.
    /// Both start methods compare with it, so a battle panel numbered 10 or more would be taken for
    /// a tour panel.
    /// </summary>
    public const int TourOffset = 10;
    private static readonly HostScoped<int?> step = new(null);

    public static int? Step
    {
        // Outside developer mode this reads as null even when a step has been stored, so both
        // tutorials then start at their first panel.
        get => DevMode.Enabled ? step.Value : null;
        set => step.Value = value;
    }
}

// The tutorials' sequences under the controller's names; the features own them.
public sealed partial class PVPGameManager
{
    void ITutorialStarts.StartBattleTutorial()
    {
        // Step 4 starts at panel 4; step 12 belongs to the tour, so the battle tutorial starts at
        // 0, as it does without a step.
        int first = TutorialJump.Step is { } s && s < TutorialJump.TourOffset ? s : 0;
        StartCoroutine(Tutorial.ShowInGameTutorials(first));
    }

    void ITutorialStarts.StartUpgradeTutorial()
    {
        // Taking off the offset gives the tour's own panel number: step 12 becomes panel 2, while
        // step 4 or none gives 0.
        int first = TutorialJump.Step is { } s && s >= TutorialJump.TourOffset ? s - TutorialJump.TourOffset : 0;
        Tour.Begin(first);
    }

    /// <summary>
    /// Passes no first panel, so the developer step is not handed on here as it is in
    /// StartBattleTutorial. The enumerator is only returned; the caller has to run it.
    /// </summary>
    public IEnumerator ShowInGameTutorials() => Tutorial.ShowInGameTutorials();
    public IEnumerator TutorialIntro(int currentPanel) => Tutorial.TutorialIntro(currentPanel);
    public IEnumerator TutorialPointHeroSpawn(int currentPanel) => Tutorial.TutorialPointHeroSpawn(currentPanel);
    public IEnumerator TutorialShowHeroCooldown(int currentPanel) => Tutorial.TutorialShowHeroCooldown(currentPanel);
    public IEnumerator TutorialHighlightSpawnedCreep(int currentPanel) => Tutorial.TutorialHighlightSpawnedCreep(currentPanel);
    public IEnumerator TutorialUpdate() => Tutorial.TutorialUpdate();
    public IEnumerator TutorialPointHeroSpawn2(int currentPanel) => Tutorial.TutorialPointHeroSpawn2(currentPanel);
    public IEnumerator TutorialMergeHeroes(int currentPanel) => Tutorial.TutorialMergeHeroes(currentPanel);
    public IEnumerator TutorialSpecialPostAbility(int currentPanel) => Tutorial.TutorialSpecialPostAbility(currentPanel);
    public IEnumerator TutorialShowHP(int currentPanel) => Tutorial.TutorialShowHP(currentPanel);
    public IEnumerator TutorialAddMoreHeroes(int currentPanel) => Tutorial.TutorialAddMoreHeroes(currentPanel);
    public IEnumerator TutorialMergeMoreHeroes(int currentPanel) => Tutorial.TutorialMergeMoreHeroes(currentPanel);
    public IEnumerator ShowUpgradeTutorial() => Tour.ShowUpgradeTutorial();
    public IEnumerator TutorialUpgradeCastle(int currentPanel) => Tour.TutorialUpgradeCastle(currentPanel);
    public IEnumerator TutorialUnlockSlot(int currentPanel) => Tour.TutorialUnlockSlot(currentPanel);
    public IEnumerator TutorialOpenPromotionPanel(int currentPanel) => Tour.TutorialOpenPromotionPanel(currentPanel);
    public IEnumerator TutorialUnlockHero(int currentPanel) => Tour.TutorialUnlockHero(currentPanel);
    public IEnumerator TutorialClosePromotionPanel(int currentPanel) => Tour.TutorialClosePromotionPanel(currentPanel);
    public IEnumerator TutorialAddHero(int currentPanel) => Tour.TutorialAddHero(currentPanel);
    /// <summary>
    /// Returns no enumerator, unlike its neighbours, so it is called directly and not given to
    /// StartCoroutine.
    /// </summary>
    public void TutorialShowPromotionPanel() => Tour.TutorialShowPromotionPanel();
    /// <summary>
    /// Goes to the TutorialDialog type itself, so neither tutorial feature is involved. Panel and
    /// condition may both be null.
    /// </summary>
    public IEnumerator IterateThroughDialog(GameObject? panel, Func<bool>? condition, int index) => TutorialDialog.IterateThroughDialog(panel, condition, index);
    public IEnumerator FadeImage(Image? image, Color startColor, Color endColor, float duration) => TutorialDialog.FadeImage(image, startColor, endColor, duration);
}
