/*
 * Checks the two tests behind leaving out hidden labels: ViewCover.CoversView judges the geometry,
 * tint, clip and kind of a drawn item, and ViewCover.AllOpaque judges the pixels of the picture
 * itself.
 */
using Lanekeep.Desktop.Rendering;
using Lanekeep.Engine.UI;
using Xunit;
using EngineColor = Lanekeep.Engine.Mathematics.Color;

namespace Lanekeep.Tests.Desktop;

/// <summary>What counts as a picture that hides everything drawn before it, so the labels under it are left out.</summary>
public sealed class LoadingCoverTests
{
    private const int W = 540, H = 960;

    /// <summary>
    /// The defaults describe an item that covers the view, so a case changes one property and a
    /// wrong answer points to it. The clip rectangle equals the whole view, which means HasClip
    /// alone must disqualify an item.
    /// </summary>
    private static UIDrawItem Item(UIDrawKind kind = UIDrawKind.Image, Rect? rect = null, float alpha = 1f, bool clip = false, ImageType type = ImageType.Simple) => new()
    {
        Kind = kind,
        ScreenRect = rect ?? new Rect(0, 0, W, H),
        Color = new EngineColor(1f, 1f, 1f, alpha),
        HasClip = clip,
        ClipRect = new Rect(0, 0, W, H),
        ImageType = type,
    };

    public static TheoryData<string, UIDrawItem, bool> Cases => new()
    {
        { "an opaque picture filling the view", Item(), true },
        { "one bigger than the view (cropped by it)", Item(rect: new Rect(-20, -40, W + 40, H + 80)), true },
        { "a sliced panel over the view", Item(type: ImageType.Sliced), true },
        { "one pixel short of the bottom", Item(rect: new Rect(0, 0, W, H - 1)), false },
        { "shifted right", Item(rect: new Rect(1, 0, W, H)), false },
        { "fading out", Item(alpha: 0.99f), false },
        { "clipped by a mask", Item(clip: true), false },
        { "a fill that may be partial", Item(type: ImageType.Filled), false },
        { "a label", Item(kind: UIDrawKind.Label), false },
    };

    /// <summary>
    /// The edges decide, not the size. The larger picture spans -20 to 560 across a 540 view and
    /// passes, while a full-sized one moved right by 1 leaves a column bare.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_unclipped_opaque_image_over_the_whole_view_covers_it(string what, UIDrawItem item, bool covers) =>
        Assert.True(ViewCover.CoversView(in item, W, H) == covers, what);

    /// <summary>
    /// The top byte of a pixel is its alpha, so 0xFE (254 of 255) in one pixel is enough to fail
    /// the picture.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 0xFF000000, 0xFF2040C0, 0xFFFFFFFF }, true)]
    [InlineData(new uint[] { 0xFF000000, 0xFE2040C0, 0xFFFFFFFF }, false)] // one pixel barely see-through
    [InlineData(new uint[] { 0x00FFFFFF }, false)]
    public void A_picture_is_opaque_only_when_every_pixel_is(uint[] pixels, bool opaque) =>
        Assert.Equal(opaque, ViewCover.AllOpaque(pixels));
}
