using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Game.Specials;

/// <summary>
/// The full-screen aiming surface of an ability: it sits above the battle interface, so while it shows, taps and
/// drags on the field go to the ability instead of the hero slots. Tapped points are the pointer's world position.
/// </summary>
public sealed class AimingOverlay : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int OverlaySortOrder = 900;

    public Action<Vector2>? Tapped { get; set; }

    public Action<PointerEventData>? Dragged { get; set; }

    public Action? Released { get; set; }

    /// <summary>The prompt line at the top of the screen; null for abilities without one.</summary>
    public Label? Prompt { get; set; }

    /// <summary>Shows or hides the whole overlay: its canvas, the surface and the prompt.</summary>
    public void SetShown(bool shown) => Transform.Parent!.GameObject.SetActive(shown);

    public bool IsShown => Transform.Parent!.GameObject.ActiveSelf;

    public static Vector2 ToWorld(PointerEventData e)
    {
        var cam = Camera.Main;
        if (cam is null || cam == null) return new Vector2(e.WorldPosition.X, e.WorldPosition.Y);
        var w = cam.ScreenToWorldPoint(e.Position);
        return new Vector2(w.X, w.Y);
    }

    public void OnPointerClick(PointerEventData eventData) => Tapped?.Invoke(ToWorld(eventData));

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) => Dragged?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => Released?.Invoke();

    /// <summary>Builds the overlay under <paramref name="parent"/>: a faint full-screen surface and an optional prompt.</summary>
    public static AimingOverlay Build(GameObject parent, bool withPrompt)
    {
        var root = parent.CreateChild("Overlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = OverlaySortOrder;
        var surface = RectTransform.Create("Surface", root.Transform).Stretch();
        var image = surface.GameObject.AddComponent<Image>();
        image.Color = new Engine.Mathematics.Color(0.05f, 0.08f, 0.15f, 0.18f);
        var overlay = surface.GameObject.AddComponent<AimingOverlay>();
        if (withPrompt)
        {
            var band = RectTransform.Create("PromptBand", root.Transform).Place(new Vector2(0.5f, 1f), new Vector2(1000, 120), new Vector2(0, -250));
            var bandImage = band.GameObject.AddComponent<Image>();
            bandImage.Color = Content.Art.Palette.Panel;
            bandImage.RaycastTarget = false;
            var label = RectTransform.Create("Prompt", band.Transform).Stretch(20, 10, 20, 10).GameObject.AddComponent<Label>();
            label.FontSize = 54;
            label.Bold = true;
            label.OutlineWidth = 3;
            label.OutlineColor = Content.Art.Palette.OutlineSolid;
            overlay.Prompt = label;
        }
        return overlay;
    }
}
