using Lanekeep.Engine.Events;
using Lanekeep.Engine.Input;

namespace Lanekeep.Engine.UI;

/// <summary>An on/off widget. A click flips it; <see cref="SetIsOnWithoutNotify"/> sets it with no event (restoring saved settings).</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public GameEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set { checkmark = value; RefreshCheckmark(); }
    }

    private Graphic? checkmark;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>At most one toggle of a group is on; joining while on turns the others off.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this, notify: false);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (group is not null && !value && isOn && !group.AllowSwitchOff && group.IsOnlyOneOn(this)) return;
        if (isOn == value) { RefreshCheckmark(); return; }
        isOn = value;
        RefreshCheckmark();
        if (value) group?.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void ForceOff(bool notify)
    {
        if (!isOn) return;
        isOn = false;
        RefreshCheckmark();
        if (notify) OnValueChanged.Invoke(false);
    }

    private void RefreshCheckmark()
    {
        if (checkmark is not null) checkmark.Enabled = isOn;
    }

    protected internal override void Awake() => RefreshCheckmark();

    protected internal override void OnDestroy() => group?.Unregister(this);
}
