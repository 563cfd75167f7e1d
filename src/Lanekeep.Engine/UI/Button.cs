using Lanekeep.Engine.Events;
using Lanekeep.Engine.Input;

namespace Lanekeep.Engine.UI;

/// <summary>A pressable widget: shrinks while held, raises <see cref="OnClick"/> on a click.</summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool pressed;
    private Vector3 restScale;

    public GameEvent OnClick { get; } = new();

    /// <summary>Scale of the button while a pointer holds it.</summary>
    public float PressedScale { get; set; } = 0.95f;

    public bool IsPressed => pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable() || pressed) return;
        pressed = true;
        restScale = Transform.LocalScale;
        Transform.LocalScale = restScale * PressedScale;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Raises the click as a tap would (keyboard shortcuts, the back key, tests).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    private void Release()
    {
        if (!pressed) return;
        pressed = false;
        Transform.LocalScale = restScale;
    }

    protected internal override void OnDisable() => Release();
}
