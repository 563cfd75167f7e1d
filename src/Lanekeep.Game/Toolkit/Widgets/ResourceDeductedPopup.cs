using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// The popup that shows what a purchase cost ("-{0}" in the resource's colour, with its icon) and, optionally, what
/// it gave ("+…"). Its appearance animation is whatever plays when the object is shown.
/// </summary>
public sealed class ResourceDeductedPopup : Behaviour
{
    /// <summary>Shows the spent resource's icon.</summary>
    public Image? ResourceImage;

    /// <summary>Text colour of the amount, by resource type.</summary>
    public Color[] ResourceTextColors = Array.Empty<Color>();

    /// <summary>Icon, by resource type.</summary>
    public Sprite?[] ResourceImages = Array.Empty<Sprite?>();

    public Label? ResourceLostText;

    public Label? AttributeGainedText;

    /// <summary>Real seconds the popup stays up after each spend; 0 keeps it up.</summary>
    public float ShowSeconds;

    private bool shown;

    // Hidden until first asked for; a popup filled before its first frame stays up.
    protected override void Start()
    {
        if (!shown) GameObject.SetActive(false);
    }

    /// <summary>Fills the popup for a spend of <paramref name="amountLost"/> of <paramref name="resourceType"/> and shows it afresh at <paramref name="position"/>; an empty <paramref name="gained"/> hides the gain line.</summary>
    public void Initialize(Vector3 position, int resourceType, int amountLost, string gained)
    {
        if (ResourceImage is not null && (uint)resourceType < (uint)ResourceImages.Length) ResourceImage.Sprite = ResourceImages[resourceType];
        if (ResourceLostText is not null)
        {
            if ((uint)resourceType < (uint)ResourceTextColors.Length) ResourceLostText.Color = ResourceTextColors[resourceType];
            ResourceLostText.Text = string.Format(CultureInfo.InvariantCulture, "-{0}", amountLost);
        }
        if (AttributeGainedText is not null)
        {
            bool show = gained.Length > 0;
            AttributeGainedText.GameObject.SetActive(show);
            if (show) AttributeGainedText.Text = "+" + gained;
        }
        // Hide first so the appearance plays again even when the popup was already up.
        shown = true;
        GameObject.SetActive(false);
        Transform.Position = position;
        GameObject.SetActive(true);
        if (ShowSeconds > 0f) StartCoroutine(HideAfter(ShowSeconds));
    }

    private System.Collections.IEnumerator HideAfter(float seconds)
    {
        yield return new Engine.Timing.WaitForSecondsRealtime(seconds);
        GameObject.SetActive(false);
    }
}
