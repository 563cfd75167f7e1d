using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;

namespace Lanekeep.Game.Battle;

/// <summary>Hands a tap on a slot node to the controller (hero or tower slot taps).</summary>
public sealed class SlotTap : Behaviour, IPointerClickHandler
{
    public Action<Transform>? Tapped;

    public void OnPointerClick(PointerEventData eventData) => Tapped?.Invoke(Transform);
}
