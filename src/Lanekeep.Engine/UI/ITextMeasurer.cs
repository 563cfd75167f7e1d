namespace Lanekeep.Engine.UI;

/// <summary>Measures text as the host will draw it. The desktop provides one from its fonts; headless hosts approximate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in the units of <paramref name="fontSize"/>; wraps at word gaps when <paramref name="wrapWidth"/> &gt; 0.</summary>
    Vector2 Measure(string text, float fontSize, bool bold, float wrapWidth);
}
