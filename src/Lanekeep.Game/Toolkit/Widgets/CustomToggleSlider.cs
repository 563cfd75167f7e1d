using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// An on/off switch drawn as a slider whose knob glides between the ends. The toggle on the same object holds the
/// state; the slider in the children only shows it.
/// </summary>
public sealed class CustomToggleSlider : Behaviour
{
    /// <summary>Seconds for a full glide from one end to the other (real time, so it works in a paused game).</summary>
    public float AnimationDuration = 0.2f;

    /// <summary>The running glide, or null.</summary>
    public Coroutine? AnimRoutine;

    /// <summary>Shown exactly while on.</summary>
    public GameObject? OnField;

    /// <summary>Shown exactly while off.</summary>
    public GameObject? OffField;

    /// <summary>The slider in the children, found when created.</summary>
    public Slider? slider;

    /// <summary>The toggle on the same object, found when created.</summary>
    public Toggle? toggle;

    private Action<bool>? onValueChanged;

    /// <summary>The knob's position, 0 off … 1 on.</summary>
    public float value
    {
        get => slider?.Value ?? 0f;
        set { if (slider is not null) slider.Value = value; }
    }

    protected override void Awake()
    {
        slider = GetComponentInChildren<Slider>(includeInactive: true);
        toggle = GetComponent<Toggle>();
        if (toggle is not null)
        {
            onValueChanged = OnValueChanged;
            toggle.OnValueChanged.AddListener(onValueChanged);
        }
        SetValue();
    }

    protected override void OnDestroy()
    {
        if (toggle is not null && onValueChanged is not null) toggle.OnValueChanged.RemoveListener(onValueChanged);
    }

    /// <summary>The toggle changed: glide to the new end, or snap when the switch is not on screen.</summary>
    public void OnValueChanged(bool b)
    {
        if (!GameObject.ActiveInHierarchy || !IsActiveAndEnabled)
        {
            SetValue();
            return;
        }
        StopCoroutine(AnimRoutine);
        AnimRoutine = StartCoroutine(LerpToNewValue(b));
    }

    /// <summary>Glides the knob from where it is now towards the end of <paramref name="newVal"/>, then settles.</summary>
    public IEnumerator LerpToNewValue(bool newVal)
    {
        float target = newVal ? 1f : 0f;
        float start = 1f - target;
        // Start from the knob's present place so a reversal half-way never jumps.
        float t = InverseLerp(start, target, value);
        while (t < 1f)
        {
            value = start + (target - start) * t;
            t += AnimationDuration > 0f ? Time.UnscaledDeltaTime / AnimationDuration : 1f;
            yield return null;
        }
        SetValue();
        AnimRoutine = null;
    }

    /// <summary>Snaps the knob and the two fields to the toggle's present state.</summary>
    public void SetValue()
    {
        bool on = toggle?.IsOn ?? false;
        value = on ? 1f : 0f;
        OnField?.SetActive(on);
        OffField?.SetActive(!on);
    }

    private static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
}
