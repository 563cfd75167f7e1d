using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.UI;

/// <summary>The current host's text measurer, or the headless approximation when the host provides none.</summary>
public static class TextMeasure
{
    public static ITextMeasurer Current =>
        GameHost.Current.Services.TryGet<ITextMeasurer>(out var m) ? m : HeadlessTextMeasurer.Instance;
}
