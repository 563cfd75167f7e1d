/*
 * Tests the toolkit's interface and screen components: an animated switch, a spending popup,
 * layout and safe-area sizing, camera fitting, a world-space button and the room-code field.
 * Except for the room-code check, which calls a static method, a test opens a HeadlessHost, builds
 * its objects in code, then changes a property, feeds scripted input or steps frames before
 * reading the widget's state. Several results are read without stepping a frame, which makes the
 * immediate reaction part of what is tested.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Toolkit;
using Lanekeep.Tests.Engine.UI;

namespace Lanekeep.Tests.Toolkit;

public class WidgetTests
{
    /// <summary>
    /// The toggle and slider are never handed to the switch, so it has to find them itself, one on
    /// its own object and one on a child.
    /// </summary>
    private static (CustomToggleSlider Switch, Toggle Toggle, Slider Slider) BuildSwitch(float duration)
    {
        var go = new GameObject("Music");
        var toggle = go.AddComponent<Toggle>();
        var slider = new GameObject("Track", go.Transform).AddComponent<Slider>();
        var on = new GameObject("On", go.Transform);
        var off = new GameObject("Off", go.Transform);
        // Switched off before the component is added, so the duration and both fields are set by
        // the time the switch is first enabled.
        go.SetActive(false);
        var sw = go.AddComponent<CustomToggleSlider>();
        sw.AnimationDuration = duration;
        sw.OnField = on;
        sw.OffField = off;
        go.SetActive(true);
        return (sw, toggle, slider);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the settings panel pauses the game; the switch still glides
    public void Switch_reversed_half_way_ends_on_without_the_knob_jumping(float timeScale)
    {
        using var host = new HeadlessHost(frameSeconds: 0.01f) { RethrowErrors = true };
        var (sw, toggle, slider) = BuildSwitch(0.2f);
        Time.TimeScale = timeScale;
        Assert.Equal(0f, slider.Value);
        Assert.False(sw.OnField!.ActiveSelf);

        float last = slider.Value, biggestStep = 0f;
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                host.StepFrames(1);
                // Keeps the largest move seen between two readings. The same sum is repeated right
                // after a reversal, before any frame runs, to catch a knob that jumps the moment
                // the toggle changes.
                biggestStep = MathF.Max(biggestStep, MathF.Abs(slider.Value - last));
                last = slider.Value;
            }
        }

        toggle.IsOn = true;
        // Four frames cover at most 4 x 0.05 = 0.2 of the track, so the reversal meets the knob in
        // mid-glide. The final 40 frames last 0.4 seconds, twice the full duration, which leaves
        // ample time to arrive.
        Step(4);
        toggle.IsOn = false;
        biggestStep = MathF.Max(biggestStep, MathF.Abs(slider.Value - last));
        Step(3);
        toggle.IsOn = true;
        biggestStep = MathF.Max(biggestStep, MathF.Abs(slider.Value - last));
        Step(40);

        Assert.Equal(1f, slider.Value);
        Assert.Null(sw.AnimRoutine);
        Assert.True(sw.OnField.ActiveSelf);
        Assert.False(sw.OffField!.ActiveSelf);
        // One frame moves the knob by 0.01 / 0.2 of the track at most.
        Assert.InRange(biggestStep, 0.01f, 0.05f + 1e-4f);
    }

    [Fact]
    public void Switch_off_screen_snaps_to_its_state()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var (sw, toggle, slider) = BuildSwitch(0.2f);
        // With the object inactive there is no glide to wait for: the slider and field must be
        // right straight after the toggle changes, with no frame stepped.
        sw.GameObject.SetActive(false);
        toggle.IsOn = true;
        Assert.Equal(1f, slider.Value);
        Assert.True(sw.OnField!.ActiveSelf);
        Assert.Null(sw.AnimRoutine);
    }

    /// <summary>
    /// Sits on the popup's object to expose a quick off-and-on, which ActiveSelf cannot show
    /// because it reads true before and after.
    /// </summary>
    private sealed class EnableCounter : Behaviour
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Popup_fills_its_texts_and_restarts_when_shown_again()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var go = new GameObject("Spent");
        var popup = go.AddComponent<ResourceDeductedPopup>();
        var counter = go.AddComponent<EnableCounter>();
        popup.ResourceImage = new GameObject("Icon", go.Transform).AddComponent<Image>();
        popup.ResourceLostText = new GameObject("Lost", go.Transform).AddComponent<Label>();
        popup.AttributeGainedText = new GameObject("Gained", go.Transform).AddComponent<Label>();
        var gem = Sprite.Whole(new Texture("gem", 8, 8));
        popup.ResourceImages = new Sprite?[] { null, gem };
        popup.ResourceTextColors = new[] { Color.Hex("#FFC83D"), Color.Hex("#2ED39A") };

        host.StepFrames(1);
        Assert.False(go.ActiveSelf); // hidden until asked for

        // Index 1 picks both the gem sprite and the second colour. The amount is given as a
        // positive number and the popup adds the minus sign, as it adds the plus to the gained
        // text.
        popup.Initialize(new Vector3(1f, 2f, 0f), 1, 150, "5 Damage");
        Assert.True(go.ActiveSelf);
        Assert.Equal("-150", popup.ResourceLostText.Text);
        Assert.Equal(Color.Hex("#2ED39A"), popup.ResourceLostText.Color);
        Assert.Same(gem, popup.ResourceImage.Sprite);
        Assert.Equal("+5 Damage", popup.AttributeGainedText.Text);
        Assert.Equal(new Vector3(1f, 2f, 0f), go.Transform.Position);
        int enables = counter.Enables;

        host.StepFrames(2);
        // Index 0 has a null sprite, and the empty text must hide the gained label instead of
        // leaving a lone plus sign.
        popup.Initialize(new Vector3(3f, 0f, 0f), 0, 7, "");
        Assert.Equal(enables + 1, counter.Enables); // shown afresh while it was up
        Assert.False(popup.AttributeGainedText.GameObject.ActiveSelf);
        host.StepFrames(1);
        Assert.True(go.ActiveSelf);
    }

    /// <summary>
    /// The row is 840 by 340 with 20 of padding on each side, leaving 800 by 300. Ratio 2 then
    /// gives 800 / 2 = 400 high, which may exceed the row, or 300 x 2 = 600 wide. An undefined mode
    /// acts like None.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.None, 2f, 800f, 300f)]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 800f, 400f)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 600f, 300f)]
    [InlineData((AspectMode)7, 2f, 800f, 300f)]
    public void Aspect_element_sizes_from_the_groups_inner_rectangle(AspectMode mode, float ratio, float width, float height)
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var canvas = UiFixture.ScreenCanvas();
        var row = UiFixture.Node(canvas.Transform, "Row", new Vector2(0.5f, 0.5f), new Vector2(840f, 340f));
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Padding = new Padding(20f, 20f, 20f, 20f);
        var card = RectTransform.Create("Card", row.Transform);
        var element = card.GameObject.AddComponent<AspectRatioElement>();
        element.AspectMode = mode;
        Canvas.ForceUpdateCanvases();
        // Set after the layout pass and read at once, so the sizes must follow the new ratio
        // without another pass.
        element.AspectRatio = ratio;
        Assert.Equal(width, element.PreferredWidth);
        Assert.Equal(width, element.MinWidth);
        Assert.Equal(height, element.PreferredHeight);
        Assert.Equal(height, element.MinHeight);
    }

    /// <summary>
    /// The device rectangle counts y down from the top, while anchors count up from the bottom. In
    /// the second row the area ends at 1800 of 1920, so the lower anchor is 1 - 1800 / 1920 =
    /// 0.0625; in the third, the top inset of 120 gives 1 - 120 / 1920 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1080f, 1920f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 1080f, 1800f, 0f, 0.0625f, 1f, 1f)]       // a strip at the bottom is unsafe
    [InlineData(54f, 120f, 972f, 1800f, 0.05f, 0f, 0.95f, 0.9375f)] // a notch on top, rounded sides
    public void Safe_area_anchors_follow_the_device_rectangle(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var canvas = UiFixture.ScreenCanvas();
        DeviceSafeArea.Current.Set(new Rect(x, y, w, h));
        var panel = RectTransform.Create("Safe", canvas.Transform);
        panel.GameObject.SetActive(false);
        panel.GameObject.AddComponent<SafeArea>().MainCanvas = canvas;
        panel.GameObject.SetActive(true);
        Assert.Equal(minX, panel.AnchorMin.X, 4);
        Assert.Equal(minY, panel.AnchorMin.Y, 4);
        Assert.Equal(maxX, panel.AnchorMax.X, 4);
        Assert.Equal(maxY, panel.AnchorMax.Y, 4);
    }

    /// <summary>
    /// Matching width, the anchor's distance of 3 from the centre is the half width, so the size is
    /// 3 x height / width plus the offset. Matching height, it is the anchor's 8 plus the offset, 9
    /// in the last row.
    /// </summary>
    [Theory]
    [InlineData(false, 1080, 1920, 0f, 3f * 1920f / 1080f)]
    [InlineData(false, 1080, 2400, 0.5f, 3f * 2400f / 1080f + 0.5f)] // a taller phone sees more of the lane
    [InlineData(true, 1080, 1920, 1f, 9f)]
    public void Camera_scaler_fits_the_field(bool matchHeight, int screenWidth, int screenHeight, float offset, float size)
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        Screen.Of(host).SetSize(screenWidth, screenHeight);
        var camera = UiFixture.MainCamera();
        var anchor = new GameObject("LeftEdge");
        anchor.Transform.Position = new Vector3(-3f, -8f, 0f);
        var rig = new GameObject("Rig").AddComponent<CameraOrthographicScaler>();
        rig.LeftAnchor = anchor.Transform;
        rig.MatchHeight = matchHeight;
        rig.ScaleOffset = offset;
        rig.PositionOffset = new Vector3(0.25f, 1f, 0f);
        host.StepFrames(1);
        Assert.Equal(size, camera.OrthographicSize, 4);
        var p = rig.Transform.Position;
        Assert.Equal(0.25f, p.X);
        // The view's lower edge, y minus size, rests on the anchor's -8 raised by the position
        // offset of 1, whatever the size.
        Assert.Equal(1f + size - 8f, p.Y, 4);
        Assert.Equal(-10f, p.Z);
    }

    [Fact]
    public void World_button_reports_its_transform_on_a_click_but_not_after_a_drag()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        UiFixture.MainCamera();
        var button = UiFixture.WorldBox<Button2D>(Vector2.Zero, new Vector2(2f, 2f));
        var clicked = new List<Transform>();
        button.OnClickMe.AddListener(clicked.Add);
        // The middle of a 1080 by 1920 screen, over the box at the world origin.
        var centre = new Vector2(540f, 960f);

        new ScriptedInput(host).Tap(centre);
        host.StepFrames(3);
        Assert.Equal(new[] { button.Transform }, clicked);
        Assert.True(host.Log.Contains("Clicked"));

        // Dragged off and back onto the space: the lane was being scrolled, not tapped.
        new ScriptedInput(host).Drag(centre, centre + new Vector2(200f, 0f), 3).Drag(centre + new Vector2(200f, 0f), centre, 3).PointerUp(centre);
        host.StepFrames(10);
        Assert.Single(clicked);
    }

    /// <summary>
    /// Cleaning comes before the cut to six: cutting "a-b c!9" first would lose the 9. Accented
    /// letters are dropped as well, so only plain A to Z and digits count.
    /// </summary>
    [Theory]
    [InlineData("ab", "AB")]
    [InlineData("abc12345", "ABC123")]
    [InlineData("a-b c!9", "ABC9")]
    [InlineData("------", "")]
    [InlineData("Zz0éÄq", "ZZ0Q")]
    [InlineData("", "")]
    public void Limiter_keeps_six_upper_case_code_characters(string typed, string kept)
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var go = new GameObject("RoomCode");
        var field = go.AddComponent<InputField>();
        var limiter = go.AddComponent<CharacterLimiter>();
        field.Text = typed;
        Assert.Equal(kept, field.Text);
        Assert.Equal(kept, limiter.TempText);
    }

    [Fact]
    public void Limiter_cleans_typing_and_keeps_the_caret_on_what_was_kept()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var go = new GameObject("RoomCode");
        var field = go.AddComponent<InputField>();
        go.AddComponent<CharacterLimiter>();
        field.ActivateInputField();
        // The kept characters reach ABCDEF, g and h find no room, and Backspace then removes the
        // F. A caret that had counted the dropped characters would not end at 5.
        new ScriptedInput(host).TypeText("a-b").TypeText("c d efgh").PressKey(Key.Backspace);
        host.StepFrames(6);
        Assert.Equal("ABCDE", field.Text);
        Assert.Equal(5, field.CaretPosition);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("", field.Text); // a reopened join panel starts empty
    }

    /// <summary>
    /// Unlike the input field, the check does not convert case, so lower-case codes fail. Null
    /// gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("ABC123", true)]
    [InlineData("000000", true)]
    [InlineData("ABC12", false)]
    [InlineData("ABC1234", false)]
    [InlineData("abc123", false)]
    [InlineData("ABC-12", false)]
    [InlineData(null, false)]
    public void Room_code_check_wants_exactly_six_code_characters(string? code, bool valid)
        => Assert.Equal(valid, CharacterLimiter.IsValidRoomCode(code));

    [Fact]
    public void Alpha_hit_setting_lets_touches_through_clear_pixels()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var image = new GameObject("Round").AddComponent<Image>();
        image.GameObject.AddComponent<ChangeAlphaHitTransparency>();
        // Still 0 right after the component is added; the threshold is set during the first frame.
        Assert.Equal(0f, image.AlphaHitTestMinimumThreshold);
        host.StepFrames(1);
        Assert.Equal(0.01f, image.AlphaHitTestMinimumThreshold);
    }
}
