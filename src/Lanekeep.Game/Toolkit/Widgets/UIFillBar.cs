using System.Numerics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>An interface bar with a text (the player's level and XP), optionally easing towards its target.</summary>
public sealed class UIFillBar : FillBar
{
    public Image? FillImage;
    public Label? StatusText;

    /// <summary>Rides on the fill edge when set.</summary>
    public RectTransform? SliderPosition;

    public string DisplayText = "";

    /// <summary>The target fill; the drawn fill eases towards it when <see cref="FillSpeed"/> is above 0.</summary>
    public float FilledAmount;

    /// <summary>Fill per second; 0 or less jumps at once.</summary>
    public float FillSpeed = -1f;

    private float Drawn
    {
        get => FillImage?.FillAmount ?? FilledAmount;
        set { if (FillImage is not null) FillImage.FillAmount = value; }
    }

    public override float FillPercent
    {
        get => FilledAmount;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            FilledAmount = v;
            if (FillSpeed > 0f) return;
            Drawn = v;
            UpdateUI();
        }
    }

    protected override void Update()
    {
        if (FillSpeed <= 0f || FillImage is null) return;
        float drawn = Drawn;
        if (drawn == FilledAmount) return;
        // Frame time and the game speed both count, so a faster wave fills its bars faster.
        float step = FillSpeed * Time.DeltaTime * Time.TimeScale;
        Drawn = drawn < FilledAmount ? MathF.Min(drawn + step, FilledAmount) : MathF.Max(drawn - step, FilledAmount);
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (SliderPosition is not null)
        {
            float x = Drawn;
            SliderPosition.AnchorMin = new Vector2(x, SliderPosition.AnchorMin.Y);
            SliderPosition.AnchorMax = new Vector2(x, SliderPosition.AnchorMax.Y);
        }
        if (StatusText is not null) StatusText.Text = DisplayText;
    }

    public void Initialize(string newText)
    {
        DisplayText = newText;
        FillPercent = 1f;
        UpdateUI();
    }

    public void UpdateText(string newText)
    {
        DisplayText = newText;
        UpdateUI();
    }

    public override void ResetBar()
    {
        FilledAmount = 1f;
        Drawn = 1f;
        UpdateUI();
    }
}
