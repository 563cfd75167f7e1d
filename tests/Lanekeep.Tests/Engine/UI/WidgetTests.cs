/*
 * Runs the interface widgets on a headless host and checks their values, layout and notifications.
 * Most tests create the host first, build a canvas with one or two widgets, attach listeners that
 * record into a list, and then compare that list with the exact calls expected. Pointer and key
 * input is queued through ScriptedInput and plays out only as frames are stepped, so each script
 * is followed by enough frames before the assertions. The text measuring test needs neither host
 * nor canvas.
 */
using System.Numerics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.UI;
using Xunit;

namespace Lanekeep.Tests.Engine.UI;

public class WidgetTests
{
    /// <summary>
    /// The image gives the toggle its 100 by 100 area for taps, so the toggle goes on the same
    /// object.
    /// </summary>
    private static Toggle MakeToggle(Lanekeep.Engine.Core.Transform parent, string name, Vector2 centre)
    {
        var img = UiFixture.ImageAt(parent, name, centre, new Vector2(100, 100));
        return img.GameObject.AddComponent<Toggle>();
    }

    [Fact]
    public void ToggleNotifiesOnlyWhenSetThroughIsOn()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var toggle = MakeToggle(canvas.Transform, "Music", new Vector2(540, 960));
        var check = UiFixture.ImageAt(toggle.Transform, "Check", new Vector2(50, 50), new Vector2(40, 40));
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // The silent setter still has to change the state and show the checkmark; only the
        // listeners are left out.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        Assert.Empty(seen);

        toggle.IsOn = true;          // unchanged: nothing
        toggle.IsOn = false;
        Assert.Equal(new[] { false }, seen);
        Assert.False(check.Enabled);

        // A tap on the centre flips the toggle from off to on and, unlike the silent setter,
        // notifies.
        new ScriptedInput(host).Tap(new Vector2(540, 960));
        host.StepFrames(2);
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = MakeToggle(canvas.Transform, "A", new Vector2(200, 200));
        var b = MakeToggle(canvas.Transform, "B", new Vector2(400, 200));
        // Both toggles must join the group before either is switched on, as the group is what
        // turns the other one off.
        a.Group = group; b.Group = group;
        var log = new List<string>();
        a.OnValueChanged.AddListener(v => log.Add("a" + v));
        b.OnValueChanged.AddListener(v => log.Add("b" + v));

        a.IsOn = true;
        b.IsOn = true;
        Assert.False(a.IsOn);
        // The order matters: the toggle losing its place reports "aFalse" before the new one
        // reports "bTrue".
        Assert.Equal(new[] { "aTrue", "aFalse", "bTrue" }, log);

        b.IsOn = false;              // the last one on cannot be switched off
        Assert.True(b.IsOn);

        // A silent change still enforces the group: b goes off, and neither toggle notifies. The
        // count of 3 also shows that the refused switch-off above was not reported.
        a.SetIsOnWithoutNotify(true);
        Assert.False(b.IsOn);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void ScrollRectDragsContentWithinTheViewport()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var view = RectTransform.Create("View", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(600, 400));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Without inertia the content stops where the pointer leaves it, so exact positions can be
        // compared.
        scroll.Inertia = false;
        var content = RectTransform.Create("Content", view.Transform);
        // The content is pinned to the view's top edge and spans its width, so a position of zero
        // shows the top and a positive y reveals what lies below.
        content.AnchorMin = new Vector2(0f, 1f); content.AnchorMax = new Vector2(1f, 1f); content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 1000f);
        scroll.Content = content;
        host.Step(1f / 60f);
        // Normalized position runs from 1 at the top to 0 at the bottom, as the last assertion
        // confirms.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        var script = new ScriptedInput(host);
        // Dragging down at the top is clamped: the content stays.
        script.Drag(new Vector2(540, 960), new Vector2(540, 1060), 2);
        // A script of n drag steps is given n + 2 frames, leaving room for the press and the
        // release: 4 here, and 6 for the drag of 4 steps below.
        host.StepFrames(4);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        // Dragging up (screen y falls) moves the content up, by at most its overflow of 600.
        script.Drag(new Vector2(540, 960), new Vector2(600, 760), 2);
        host.StepFrames(4);
        // The pointer went up 200 and right 60. Only the 200 shows, because the content is exactly
        // as wide as the view.
        Assert.Equal(new Vector2(0f, 200f), content.AnchoredPosition);
        // This drag asks for 800 more on top of 200; the limit is 1000 - 400 = 600.
        script.Drag(new Vector2(540, 1100), new Vector2(540, 300), 4);
        host.StepFrames(6);
        Assert.Equal(new Vector2(0f, 600f), content.AnchoredPosition);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void ScrollInertiaGlidesAndStopsAtTheEdge()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var view = RectTransform.Create("View", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(600, 400));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("Content", view.Transform);
        content.AnchorMin = new Vector2(0f, 1f); content.AnchorMax = new Vector2(1f, 1f); content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 3000f);
        scroll.Content = content;
        host.Step(1f / 60f);

        new ScriptedInput(host).Drag(new Vector2(540, 1000), new Vector2(540, 900), 2);
        host.StepFrames(4);
        // Read just after the release, so that movement beyond this value comes from inertia
        // alone.
        float released = content.AnchoredPosition.Y;
        host.StepFrames(10);
        Assert.True(content.AnchoredPosition.Y > released + 50f);
        host.RunFor(10f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The limit is 3000 - 400 = 2600. The range also accepts a glide that dies out before the
        // edge, but not one that runs past it or back.
        Assert.InRange(content.AnchoredPosition.Y, released, 2600f);
    }

    [Fact]
    public void HeadlessMeasurerWrapsAtWordGaps()
    {
        var m = HeadlessTextMeasurer.Instance;
        // Bold advance is 0.6 em: 12 px per character at size 20; lines are 24 px.
        var one = m.Measure("abc def", 20f, bold: true, wrapWidth: 0f);
        // A wrap width of 0 means no wrapping, so all seven characters, the space included, stay
        // on one line.
        Assert.Equal(new Vector2(7 * 12f, 24f), one);
        var wrapped = m.Measure("abc def", 20f, bold: true, wrapWidth: 60f);
        // The full 84 px do not fit into 60, so the text breaks at the gap. Each line is then
        // three characters wide, and the space at the break adds nothing.
        Assert.Equal(new Vector2(3 * 12f, 48f), wrapped);
        Assert.Equal(Vector2.Zero, m.Measure("", 20f, false, 0f));
    }

    [Fact]
    public void SliderFollowsThePointerAndClamps()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var img = UiFixture.ImageAt(canvas.Transform, "Volume", new Vector2(540, 960), new Vector2(400, 50)); // x 340..740
        var slider = img.GameObject.AddComponent<Slider>();
        var fill = RectTransform.Create("Fill", img.Transform).Stretch();
        slider.FillRect = fill;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.SetValueWithoutNotify(4f);
        Assert.Empty(seen);
        // The fill shows the value as a share of the range: 4 of 10 puts its right anchor at 0.4,
        // even though the change was silent.
        Assert.Equal(0.4f, fill.AnchorMax.X, 5);

        new ScriptedInput(host).Drag(new Vector2(440, 960), new Vector2(900, 960), 2); // press at a quarter, drag past the end
        host.StepFrames(4);
        // The press alone already sets a value. The middle step lies at x = 670, and (670 - 340) /
        // 400 * 10 = 8.25.
        Assert.Equal(new[] { 2f, 8f, 10f }, seen);       // 2.5 rounds half to even; 8.25 mid-drag; clamped at 10
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void InputFieldTakesTextWhileFocused()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var img = UiFixture.ImageAt(canvas.Transform, "RoomCode", new Vector2(540, 960), new Vector2(400, 80));
        var field = img.GameObject.AddComponent<InputField>();
        var label = RectTransform.Create("Text", img.Transform).Stretch().GameObject.AddComponent<Label>();
        field.TextComponent = label;
        field.CharacterLimit = 6;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        var script = new ScriptedInput(host);

        script.TypeText("ignored");                      // not focused yet
        host.Step(0.016f);
        // Text typed without focus is dropped, not kept for later; the exact text checked after
        // the tap would otherwise begin with it.
        Assert.Equal("", field.Text);

        // The seventh character is refused, leaving "AB12CD" for Backspace to shorten. Enter then
        // ends the edit and gives up focus.
        script.Tap(new Vector2(540, 960)).TypeText("AB12CD9").PressKey(Key.Backspace).PressKey(Key.Enter);
        host.StepFrames(6);
        Assert.Equal("AB12C", field.Text);               // limited to 6, then one removed
        Assert.Equal("AB12C", label.Text);
        Assert.Equal(new[] { "AB12C" }, ended);
        Assert.False(field.IsFocused);

        script.Tap(new Vector2(540, 960)).Tap(new Vector2(100, 100));  // a press elsewhere ends the edit
        host.StepFrames(4);
        Assert.False(field.IsFocused);
        // Focusing again and leaving counts as a second edit, although the text did not change.
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void ListenersCanRewriteTextAndCaret()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var field = UiFixture.ImageAt(canvas.Transform, "Code", new Vector2(540, 960), new Vector2(400, 80))
            .GameObject.AddComponent<InputField>();
        // A padding filter: typed letters first, dashes after, caret after the letters.
        field.OnValueChanged.AddListener(t =>
        {
            var letters = t.Replace("-", "");
            // The silent setter is needed here, since a notifying one would call this listener
            // again from within itself.
            field.SetTextWithoutNotify(letters.PadRight(4, '-'));
            field.CaretPosition = letters.Length;
        });
        field.SetTextWithoutNotify("----");
        field.ActivateInputField();
        // Set after activation, so that typing begins in front of the dashes.
        field.CaretPosition = 0;
        var script = new ScriptedInput(host);
        script.TypeText("AB").PressKey(Key.Backspace).TypeText("C");
        host.StepFrames(4);
        // "AB" leaves "AB--" with the caret at 2. Backspace gives "A--", padded to "A---" with the
        // caret at 1. "C" makes "AC---", which the listener turns into "AC--" with the caret at 2.
        Assert.Equal("AC--", field.Text);
        Assert.Equal(2, field.CaretPosition);
    }

    [Fact]
    public void TransparentPixelsLetPointersThrough()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var under = UiFixture.ImageAt(canvas.Transform, "Under", new Vector2(540, 960), new Vector2(200, 200));
        var over = UiFixture.ImageAt(canvas.Transform, "Over", new Vector2(540, 960), new Vector2(200, 200));
        var tex = new Lanekeep.Engine.Rendering.Texture("half", 2, 1);
        tex.Pixels[0] = 0xFF0000FF;                       // left pixel opaque, right one clear
        over.Sprite = Lanekeep.Engine.Rendering.Sprite.Whole(tex);
        over.AlphaHitTestMinimumThreshold = 0.01f;
        var es = host.Module<EventSystem>();
        // Both images span x 440 to 640, so each texture pixel covers 100 px: 480 falls on the
        // opaque one and 600 on the clear one, where the image below is hit.
        Assert.Same(over.GameObject, es.Raycast(new Vector2(480, 960)));
        Assert.Same(under.GameObject, es.Raycast(new Vector2(600, 960)));
    }
}
