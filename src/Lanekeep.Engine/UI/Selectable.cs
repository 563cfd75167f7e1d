using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.UI;

/// <summary>Base of the pressable widgets: interactable only when itself, its object and every canvas group above allow it.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.ChainInteractable(Transform);
}
