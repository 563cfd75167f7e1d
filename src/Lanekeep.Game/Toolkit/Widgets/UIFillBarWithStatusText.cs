using System.Globalization;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>An interface bar that writes its current and maximum value (castle HP and mana, the boss bar).</summary>
public sealed class UIFillBarWithStatusText : FillBar
{
    public Image? FillImage;
    public Label? StatusText;

    /// <summary>Every capital C becomes the current value, every capital M the maximum.</summary>
    public string StatusFormat = "C/M";

    public string Prefix = "";
    public string Suffix = "";
    public float MaxValue;
    public float CurrentValue;

    private float fill = 1f;

    public override float FillPercent
    {
        get => FillImage?.FillAmount ?? fill;
        set
        {
            fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (FillImage is not null) FillImage.FillAmount = fill;
            UpdateUI();
        }
    }

    // What the text was made from: a hit that leaves the shown numbers as they were builds no new text.
    private string? shownText, shownFormat, shownPrefix, shownSuffix;
    private int shownCurrent, shownMax;

    public void UpdateUI()
    {
        float f = FillPercent;
        CurrentValue = MaxValue * f;
        if (StatusText is null) return;
        int current = Rounding.HalfEven(MaxValue * f), max = Rounding.HalfEven(MaxValue);
        if (shownText is not null && ReferenceEquals(StatusText.Text, shownText) && current == shownCurrent && max == shownMax
            && ReferenceEquals(StatusFormat, shownFormat) && ReferenceEquals(Prefix, shownPrefix) && ReferenceEquals(Suffix, shownSuffix)) return;
        var inv = CultureInfo.InvariantCulture;
        string text = StatusFormat
            .Replace("C", current.ToString(inv), StringComparison.Ordinal)
            .Replace("M", max.ToString(inv), StringComparison.Ordinal);
        StatusText.Text = shownText = Prefix + text + Suffix;
        (shownCurrent, shownMax, shownFormat, shownPrefix, shownSuffix) = (current, max, StatusFormat, Prefix, Suffix);
    }

    public void Initialize(float maxValue) => Initialize(maxValue, "", "");

    public void Initialize(float maxValue, string prefix, string suffix)
    {
        MaxValue = maxValue;
        CurrentValue = maxValue;
        Prefix = prefix;
        Suffix = suffix;
        FillPercent = 1f;
    }

    public override void ResetBar()
    {
        MaxValue = 0f;
        CurrentValue = 0f;
        Prefix = "";
        Suffix = "";
        FillPercent = 1f;
    }

    public void UpdateValues(float maxValue, string prefix, string suffix)
    {
        MaxValue = maxValue;
        Prefix = prefix;
        Suffix = suffix;
        UpdateUI();
    }

    /// <summary>Shows <paramref name="current"/> of the bar's maximum (castle HP after a hit).</summary>
    public void SetValue(float current) => FillPercent = MaxValue > 0f ? current / MaxValue : 0f;
}
