/*
 * Update derives the cooldown and the bar directly from game time, so neither keeps a timer, while
 * the tap and toggle handlers run only when the listeners wired in ShowcaseScene call them.
 */
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>Drives the showcase canvas: a 5-second cooldown sweep that repeats, a filling bar, tap and toggle feedback.</summary>
public sealed class ShowcaseHud : Behaviour
{
    private const float Cooldown = 5f;
    private int taps;
    /// <summary>
    /// Starts at a value the countdown cannot reach, so the first frame writes the label; later
    /// frames build a new string only when the number changes.
    /// </summary>
    private int shownSeconds = -1;

    public Image? Sweep { get; set; }
    public Label? Seconds { get; set; }
    public Image? Mana { get; set; }
    public Label? ButtonLabel { get; set; }
    public Label? ToggleLabel { get; set; }

    protected override void Update()
    {
        float t = Time.GameTime % Cooldown;
        float left = Cooldown - t;
        if (Sweep is not null) Sweep.FillAmount = left / Cooldown;
        int whole = Rounding.Up(left);
        if (Seconds is not null && whole != shownSeconds)
        {
            shownSeconds = whole;
            Seconds.Text = whole.ToString(CultureInfo.InvariantCulture);
        }
        // The sine is mapped from -1..1 to 0..1, giving one full swing about every 7.9 s.
        if (Mana is not null) Mana.FillAmount = 0.5f + 0.5f * MathF.Sin(Time.GameTime * 0.8f);
    }

    public void OnTapped()
    {
        taps++;
        if (ButtonLabel is not null) ButtonLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Taps: {taps}");
    }

    public void OnToggled(bool on)
    {
        if (ToggleLabel is not null) ToggleLabel.Text = on ? "Sound on" : "Sound off";
    }
}
