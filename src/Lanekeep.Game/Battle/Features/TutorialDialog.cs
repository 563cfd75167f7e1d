using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>What the match start asks of the tutorials.</summary>
public interface ITutorialStarts
{
    void StartBattleTutorial();
    void StartUpgradeTutorial();
}

/// <summary>The pieces every tutorial sequence is made of: the dialog walk, the fade, the freeze and the hand sweep.</summary>
public static class TutorialDialog
{
    private static readonly Func<bool> released = static () => InputState.Current.GetMouseButtonUp(0);

    /// <summary>True in the frame the primary pointer goes up: a tap that moves a page on.</summary>
    public static Func<bool> PointerReleased => released;

    /// <summary>
    /// Shows the panel's pages one by one. The page <paramref name="index"/> waits for <paramref name="condition"/>
    /// (and one more frame); every other page waits for a tap. −1 lets every page advance by tap.
    /// </summary>
    public static IEnumerator IterateThroughDialog(GameObject? panel, Func<bool>? condition, int index)
    {
        if (panel is null) yield break;
        var t = panel.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var page = t.GetChild(i).GameObject;
            page.SetActive(true);
            if (i == index && condition is not null)
            {
                yield return new WaitUntil(condition);
                yield return null;
            }
            else
            {
                // A tap that opened this page must not also close it.
                yield return null;
                yield return new WaitUntil(released);
            }
            page.SetActive(false);
        }
    }

    /// <summary>Each child of the panel is a dialog of its own, walked by tap in order.</summary>
    public static IEnumerator WalkChildDialogs(GameObject? panel)
    {
        if (panel is null) yield break;
        var t = panel.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            child.SetActive(true);
            yield return IterateThroughDialog(child, null, -1);
            child.SetActive(false);
        }
    }

    /// <summary>Show the panel, freeze the game, walk the dialog, thaw, hide.</summary>
    public static IEnumerator FrozenStep(GameObject? panel, Func<bool>? condition, int index)
    {
        if (panel is null) yield break;
        panel.SetActive(true);
        Time.TimeScale = 0f;
        try
        {
            yield return IterateThroughDialog(panel, condition, index);
        }
        finally
        {
            // Also when the scene ends mid-step: a frozen game must never outlive its panel.
            Time.TimeScale = 1f;
            panel.SetActive(false);
        }
    }

    /// <summary>Lerps the image's colour over <paramref name="duration"/> seconds of frame time; ends on the end colour.</summary>
    public static IEnumerator FadeImage(Image? image, Color startColor, Color endColor, float duration)
    {
        if (image is null || image.Color == endColor) yield break;
        float f = 0f;
        while (f <= 1f)
        {
            image.Color = Color.Lerp(startColor, endColor, f);
            f += duration > 0f ? Time.DeltaTime / duration : 2f;
            yield return null;
        }
        image.Color = endColor;
    }

    /// <summary>
    /// Sweeps the hand from one hero to the other on unscaled time while <paramref name="keepGoing"/> holds; at
    /// each end it pauses, hides, and starts again while at least <paramref name="minimumPlaced"/> heroes stand.
    /// </summary>
    public static IEnumerator SweepHand(Transform? hand, Func<Vector3> from, Func<Vector3> to, Vector2 offset, float duration,
        Func<bool> keepGoing, Func<int> placedCount, int minimumPlaced)
    {
        if (hand is null) yield break;
        float f = 0f;
        hand.GameObject.SetActive(true);
        while (keepGoing())
        {
            f += duration > 0f ? Time.UnscaledDeltaTime / duration : 1f;
            var p = Vector3.Lerp(from(), to(), Math.Clamp(f, 0f, 1f));
            hand.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
            if (f >= 1f && placedCount() > 1)
            {
                yield return new WaitForSecondsRealtime(0.25f);
                hand.GameObject.SetActive(false);
                if (placedCount() < minimumPlaced || !keepGoing()) yield break;
                yield return new WaitForSecondsRealtime(0.75f);
                hand.GameObject.SetActive(true);
                f = 0f;
            }
            yield return null;
        }
        hand.GameObject.SetActive(false);
    }

    /// <summary>Raises or lowers the sprites of every placed hero; a lifted hero draws above the tutorial's dim.</summary>
    public static void SetHeroLayer(Dictionary<int, PlacedHero> heroes, string layer)
    {
        foreach (var entry in heroes)
            if (entry.Value.SpawnedCharacter is { } c && c != null) c.SetSpriteLayer(layer);
    }
}
