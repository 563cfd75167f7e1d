using Lanekeep.Engine.Events;
using Lanekeep.Engine.Input;

namespace Lanekeep.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes typed characters and Backspace; Enter, Escape or
/// a press elsewhere ends the edit and raises <see cref="OnEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string text = "";

    public GameEvent<string> OnValueChanged { get; } = new();

    public GameEvent<string> OnEndEdit { get; } = new();

    /// <summary>Shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown only while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Where typing inserts, 0..length; kept (clamped) when the text is replaced, so filters can set it.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(caret, 0, text.Length);
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    private int caret;

    public string Text
    {
        get => text;
        set => Set(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) ActivateInputField();
    }

    /// <summary>Focuses the field with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsFocused) caret = text.Length;
        IsFocused = true;
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(text);
    }

    private void Set(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        bool changed = value != text;
        text = value;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Text = text;
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0;
    }

    protected internal override void Awake() => Refresh();

    protected internal override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = InputState.Current;
        if (input.GetMouseButtonDown(0))
        {
            var hit = EventSystem.Current.Raycast(input.MousePosition);
            if (hit is null || !hit.Transform.IsChildOf(Transform)) { DeactivateInputField(); return; }
        }
        string typed = input.InputString;
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(text);
            int at = CaretPosition;
            for (int i = 0; i < typed.Length; i++)
            {
                char c = typed[i];
                if (char.IsControl(c)) continue; // editing keys arrive as keys, not text
                if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
                sb.Insert(at++, c);
            }
            // The caret moves before listeners run, so a filter may place it anew.
            caret = at;
            Set(sb.ToString(), notify: true);
        }
        if (input.GetKeyDown(Key.Backspace) && CaretPosition > 0)
        {
            int at = CaretPosition;
            caret = at - 1;
            Set(text.Remove(at - 1, 1), notify: true);
        }
        if (input.GetKeyDown(Key.Delete) && CaretPosition < text.Length) Set(text.Remove(CaretPosition, 1), notify: true);
        if (input.GetKeyDown(Key.Left)) CaretPosition--;
        if (input.GetKeyDown(Key.Right)) CaretPosition++;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) DeactivateInputField();
    }
}
