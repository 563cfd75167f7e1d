using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Specials;

/// <summary>
/// An ability aimed by tapping the field: the overlay shows on the caster's client only, and a hand hint comes
/// back after a pause without a tap until the aim is done.
/// </summary>
public abstract class TapAimedSpecial : SpecialAttackData
{
    private const float HintDelay = 5f;

    public AimingOverlay? Overlay { get; set; }

    public GameObject? HandHint { get; set; }

    public override bool AwaitsAim => IsAlly && Overlay is { IsShown: true };

    /// <summary>Whether the hint may come back now.</summary>
    protected abstract bool HintWanted { get; }

    /// <summary>Opens the overlay on the caster's client and starts the hint's wait.</summary>
    protected void BeginAiming(Action<Vector2> tapped, bool removeViewAgainstComputer = true)
    {
        if (Overlay is not null)
        {
            Overlay.SetShown(IsAlly);
            Overlay.Tapped = tapped;
        }
        HandHint?.SetActive(false);
        Invoke(nameof(EnableHint), HintDelay);
        if (Field.IsVsAI && removeViewAgainstComputer) RemoveNetworkView();
    }

    public void EnableHint()
    {
        if (HandHint is not null && HintWanted) HandHint.SetActive(true);
    }

    /// <summary>A tap hides the hint and starts its wait again.</summary>
    protected void RestartHint()
    {
        HandHint?.SetActive(false);
        CancelInvoke(nameof(EnableHint));
        Invoke(nameof(EnableHint), HintDelay);
    }

    /// <summary>For reuse: the overlay hidden (an idle one would take the field's taps) and forgetting its cast.</summary>
    protected void ResetAiming()
    {
        HideOverlay();
        if (Overlay is not null) Overlay.Tapped = null;
    }

    protected void HideOverlay()
    {
        if (Overlay is not null) Overlay.SetShown(false);
        HandHint?.SetActive(false);
        CancelInvoke(nameof(EnableHint));
    }
}
