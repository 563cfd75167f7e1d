using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// A bar that shows a fraction (cooldowns, health). Seam: completed by the interface-widget work, which draws
/// it; the data layer only sets the fraction and shows or hides it.
/// </summary>
public class FillBar : Behaviour
{
    private float fillPercent = 1f;

    /// <summary>0…1.</summary>
    public virtual float FillPercent
    {
        get => fillPercent;
        set => fillPercent = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
