/*
 * Checks three fill bars: one that scales a sprite, one that writes current and maximum values as
 * text, and one that eases its image towards the target. Tests build a bar by hand, attach its
 * parts, set FillPercent and read back the scale, text or fill amount. The value bar's text is
 * also compared by reference, because it should make no new string while the shown numbers stay
 * the same. Only the easing test needs frames to be run; the other bars update as soon as they are
 * written.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Tests.Toolkit;

public class FillBarTests
{
    /// <summary>
    /// Values outside 0 to 1 are clamped and NaN becomes 0, so the filler never gets an invalid
    /// scale. Only x changes; y and z stay 1.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 0f)]
    public void Sprite_bar_clamps_its_filler_scale(float written, float shown)
    {
        using var host = new HeadlessHost();
        var bar = new GameObject("Bar").AddComponent<SpriteFillBar>();
        bar.Filler = new GameObject("Filler", bar.Transform).Transform;
        bar.FillPercent = written;
        Assert.Equal(shown, bar.FillPercent);
        Assert.Equal(new Vector3(shown, 1f, 1f), bar.Filler.LocalScale);
    }

    /// <summary>
    /// C stands for the current value and M for the maximum. Half of 5 is 2.5, which rounds to the
    /// even 2, so the text reads 2/5, while CurrentValue below keeps the unrounded 2.5.
    /// </summary>
    [Theory]
    [InlineData(250f, 0.5f, "C/M", "125/250")]
    [InlineData(5f, 0.5f, "C/M", "2/5")]
    [InlineData(1000f, 0.25f, "HP C of M", "HP 250 of 1000")]
    public void Value_bar_writes_current_and_maximum_rounded_half_to_even(float max, float fill, string format, string expected)
    {
        using var host = new HeadlessHost();
        var bar = new GameObject("Bar").AddComponent<UIFillBarWithStatusText>();
        bar.FillImage = new GameObject("Fill").AddComponent<Image>();
        bar.StatusText = new GameObject("Text").AddComponent<Label>();
        bar.StatusFormat = format;
        bar.Initialize(max, "[", "]");
        bar.FillPercent = fill;
        Assert.Equal("[" + expected + "]", bar.StatusText.Text);
        Assert.Equal(max * fill, bar.CurrentValue);
        bar.ResetBar();
        Assert.Equal(0f, bar.MaxValue);
        // Resetting also drops the affixes: the brackets are gone and both letters read 0, as in
        // HP 0 of 0.
        Assert.Equal(format.Replace("C", "0", StringComparison.Ordinal).Replace("M", "0", StringComparison.Ordinal), bar.StatusText.Text);
    }

    // The text is rebuilt only when what it shows changes: the rounded numbers, the format or the affixes; a text
    // written over it from outside is put back at the next update.
    [Fact]
    public void Value_bar_keeps_its_text_while_the_shown_numbers_stay_and_rewrites_it_when_they_change()
    {
        using var host = new HeadlessHost();
        var bar = new GameObject("Bar").AddComponent<UIFillBarWithStatusText>();
        bar.StatusText = new GameObject("Text").AddComponent<Label>();
        bar.Initialize(1000f);
        bar.FillPercent = 0.5f;
        string shown = bar.StatusText.Text;
        Assert.Equal("500/1000", shown);

        // 0.5001 of 1000 is 500.1, which still shows as 500, so the very same string must stay in
        // place.
        bar.FillPercent = 0.5001f;
        Assert.Same(shown, bar.StatusText.Text);
        bar.FillPercent = 0.25f;
        Assert.Equal("250/1000", bar.StatusText.Text);
        bar.UpdateValues(1000f, "HP ", "");
        Assert.Equal("HP 250/1000", bar.StatusText.Text);
        bar.StatusFormat = "C";
        bar.UpdateUI();
        Assert.Equal("HP 250", bar.StatusText.Text);
        bar.StatusText.Text = "stale";
        bar.UpdateUI();
        Assert.Equal("HP 250", bar.StatusText.Text);
    }

    // A bar within the kept bound makes every value's text once for its maximum and wording: a number shown again
    // is the same text; a new wording or maximum makes new ones. Past the bound each text is made when shown.
    [Theory]
    [InlineData(1000f, true)]
    [InlineData(UIFillBarWithStatusText.MaxKeptTexts + 10f, false)]
    public void Value_bar_reuses_the_texts_of_its_maximum_and_wording(float max, bool kept)
    {
        using var host = new HeadlessHost();
        var bar = new GameObject("Bar").AddComponent<UIFillBarWithStatusText>();
        bar.StatusText = new GameObject("Text").AddComponent<Label>();
        bar.Initialize(max);
        bar.FillPercent = 0.5f;
        string half = bar.StatusText.Text;
        // Going to another value and back forces the text to be set again. Equal content is then
        // required in both rows, but the same instance only within the kept bound.
        bar.FillPercent = 0.25f;
        bar.FillPercent = 0.5f;
        Assert.Equal(half, bar.StatusText.Text);
        Assert.Equal(kept, ReferenceEquals(half, bar.StatusText.Text));

        bar.UpdateValues(max, "HP ", "");
        Assert.Equal("HP " + half, bar.StatusText.Text);
        bar.UpdateValues(max / 2f, "HP ", "");
        // With the maximum halved and the fill still at 0.5, the current value is a quarter of the
        // old maximum: 1000 gives HP 250/500. The expected text is built with the invariant
        // culture because the suite runs under a comma-decimal one.
        Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"HP {Math.Round(max / 4f, MidpointRounding.ToEven)}/{Math.Round(max / 2f, MidpointRounding.ToEven)}"), bar.StatusText.Text);
    }

    /// <summary>
    /// Speed 2 fills the bar in 0.5 s at normal game speed. At double speed it takes 0.125 s, not
    /// 0.25, because game speed counts twice: in the frame time and again as a factor, 1 / (2 * 2 *
    /// 2).
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.125f)]
    public void Level_bar_eases_by_frame_time_and_game_speed(float timeScale, float seconds)
    {
        // Frames of 5 ms keep a step small against the shortest fill time of 0.125 s, so the
        // checks at 90 % and 105 % of it can tell the end apart.
        using var host = new HeadlessHost(frameSeconds: 1f / 200f);
        var bar = new GameObject("XP").AddComponent<UIFillBar>();
        bar.FillImage = new GameObject("Fill").AddComponent<Image>();
        bar.StatusText = new GameObject("Level").AddComponent<Label>();
        bar.FillSpeed = 2f;
        bar.FillImage.FillAmount = 0f;
        Time.TimeScale = timeScale;
        bar.FillPercent = 1f;
        // The property returns the target at once; only the image lags behind.
        Assert.Equal(1f, bar.FillPercent);
        host.RunFor(seconds * 0.9f);
        Assert.True(bar.FillImage.FillAmount < 1f);
        host.RunFor(seconds * 0.15f);
        Assert.Equal(1f, bar.FillImage.FillAmount);
    }

    [Fact]
    public void Level_bar_without_speed_jumps_and_moves_its_marker()
    {
        using var host = new HeadlessHost();
        var bar = new GameObject("XP").AddComponent<UIFillBar>();
        bar.FillImage = new GameObject("Fill").AddComponent<Image>();
        bar.StatusText = new GameObject("Level").AddComponent<Label>();
        bar.SliderPosition = RectTransform.Create("Marker", bar.Transform);
        bar.Initialize("3");
        // No FillSpeed is set, so the image takes the value in the same call. Both anchors of the
        // marker move to the same x, which places it at the fill's edge.
        bar.FillPercent = 0.3f;
        Assert.Equal(0.3f, bar.FillImage.FillAmount);
        Assert.Equal(0.3f, bar.SliderPosition.AnchorMin.X);
        Assert.Equal(0.3f, bar.SliderPosition.AnchorMax.X);
        Assert.Equal("3", bar.StatusText.Text);
        bar.UpdateText("4");
        Assert.Equal("4", bar.StatusText.Text);
    }
}
