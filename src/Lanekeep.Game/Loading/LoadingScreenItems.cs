using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Loading;

/// <summary>
/// One look of the loading screen: the logo shown on it, the progress bar's fill image (it sits inside its track,
/// which is shown with it) and the background picture.
/// </summary>
public sealed record LoadingScreenItems(GameObject? Logo, Image? FillImage, Sprite? BGImage)
{
    /// <summary>The track the fill sits in: the fill image's parent.</summary>
    public GameObject? Bar => FillImage?.Transform.Parent?.GameObject;
}
