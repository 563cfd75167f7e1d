using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Toolkit;

/// <summary>The base of every bar: a fraction from 0 to 1 that a subclass draws.</summary>
public abstract class FillBar : Behaviour
{
    public abstract float FillPercent { get; set; }

    public abstract void ResetBar();

    /// <summary>Background and fill pictures; bars without pictures ignore it.</summary>
    public virtual void SetSprites(Sprite? bg, Sprite? fg) { }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
