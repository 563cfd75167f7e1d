using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>Lets touches through the see-through pixels of the image on its object (round buttons, odd shapes).</summary>
public sealed class ChangeAlphaHitTransparency : Behaviour
{
    /// <summary>Below this alpha a pixel does not catch the pointer.</summary>
    public const float Threshold = 0.01f;

    /// <summary>Kept for the scene format; the image's own sprite is what is tested.</summary>
    public Sprite? sprite;

    /// <summary>The image on the same object.</summary>
    public Image? image;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        if (image is not null) image.AlphaHitTestMinimumThreshold = Threshold;
    }
}
