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
        StatusText.Text = shownText = TextFor(current, max);
        (shownCurrent, shownMax, shownFormat, shownPrefix, shownSuffix) = (current, max, StatusFormat, Prefix, Suffix);
    }

    /// <summary>Bars up to this maximum keep a text for every value, made when the maximum or the wording changes.</summary>
    public const int MaxKeptTexts = 4096;

    // A castle losing HP shows each number once: made together at set-up, a hit mid-battle builds no text.
    private string[]? texts;
    private string textsFormat = "", textsPrefix = "", textsSuffix = "";
    private int textsMax = -1;

    private string TextFor(int current, int max)
    {
        if (max < 0 || max > MaxKeptTexts || current < 0 || current > max) return Format(current, max);
        if (texts is null || max != textsMax || !string.Equals(StatusFormat, textsFormat, StringComparison.Ordinal)
            || !string.Equals(Prefix, textsPrefix, StringComparison.Ordinal) || !string.Equals(Suffix, textsSuffix, StringComparison.Ordinal))
        {
            (textsMax, textsFormat, textsPrefix, textsSuffix) = (max, StatusFormat, Prefix, Suffix);
            if (texts is null || texts.Length < max + 1) texts = new string[max + 1];
            for (int i = 0; i <= max; i++) texts[i] = Format(i, max);
        }
        return texts[current];
    }

    private string Format(int current, int max)
    {
        var inv = CultureInfo.InvariantCulture;
        string text = StatusFormat
            .Replace("C", current.ToString(inv), StringComparison.Ordinal)
            .Replace("M", max.ToString(inv), StringComparison.Ordinal);
        return Prefix + text + Suffix;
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
