/*
 * Checks how a Material turns a base colour into the drawn colour, and how its named parameters
 * are stored. Tests set parameters by name, then call Apply, which moves red, green and blue
 * toward _Color by _Lerp and scales the base alpha by 1 − _Fade. Results are compared through
 * RenderQueueTests.AssertColor.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Xunit;

namespace Lanekeep.Tests.Engine.Rendering;

public class MaterialTests
{
    /// <summary>
    /// In the second row red goes 0.2 + (1 − 0.2) × 0.5 = 0.6. The third row has a flash colour
    /// with alpha 0 and still expects 0.5, because only _Fade changes the alpha.
    /// </summary>
    public static TheoryData<Color, Color, float, float, Color> FlashCases => new()
    {
        // base colour, _Color, _Lerp, _Fade → drawn colour
        { new Color(0.2f, 0.4f, 0.6f, 1f), Color.White, 0f, 0f, new Color(0.2f, 0.4f, 0.6f, 1f) },
        { new Color(0.2f, 0.4f, 0.6f, 1f), Color.White, 0.5f, 0f, new Color(0.6f, 0.7f, 0.8f, 1f) },
        { new Color(0.2f, 0.4f, 0.6f, 0.5f), new Color(1f, 0f, 0f, 0f), 1f, 0f, new Color(1f, 0f, 0f, 0.5f) },
        { Color.White, Color.Black, 0.25f, 0.5f, new Color(0.75f, 0.75f, 0.75f, 0.5f) },
        { Color.White, Color.Black, 3f, 2f, new Color(0f, 0f, 0f, 0f) },       // clamped
        { Color.White, Color.Black, -1f, -1f, Color.White },                  // clamped
    };

    [Theory]
    [MemberData(nameof(FlashCases))]
    public void Flash_parameters_lerp_the_colour_and_fade_the_alpha(Color baseColor, Color flash, float lerp, float fade, Color expected)
    {
        var m = new Material("Dissolve");
        m.SetColor("_Color", flash);
        m.SetFloat("_Lerp", lerp);
        m.SetFloat("_Fade", fade);
        RenderQueueTests.AssertColor(expected, m.Apply(baseColor));
    }

    [Fact]
    public void Parameters_read_back_and_unknown_names_are_harmless()
    {
        var m = new Material();
        Assert.Equal(Color.White, m.GetColor("_Color"));
        Assert.Equal(0f, m.GetFloat("_Lerp"));
        Assert.Equal(0f, m.GetFloat("_Nothing"));
        Assert.Equal(Color.Clear, m.GetColor("_Nothing"));

        // With _Color left at its white default, this makes 0.7 + 0.3 × 0.3 = 0.79, the value
        // expected at the end.
        m.SetFloat("_Lerp", 0.3f);
        m.SetFloat("_Outline", 7f);
        m.SetColor("_Tint", Color.Gray);
        Assert.Equal(0.3f, m.GetFloat("_Lerp"));
        Assert.Equal(7f, m.GetFloat("_Outline"));
        Assert.Equal(Color.Gray, m.GetColor("_Tint"));
        // Unknown parameters do not touch the drawn colour.
        RenderQueueTests.AssertColor(new Color(0.79f, 0.79f, 0.79f, 1f), m.Apply(new Color(0.7f, 0.7f, 0.7f)));
    }
}
