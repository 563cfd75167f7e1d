/*
 * Builds the whole showcase in code: Build places the camera, the sorted sprites, the animated
 * unit and the draggable unit, then hands over to BuildHud for the canvas. Nothing here runs per
 * frame; the components attached along the way carry the behaviour, with ShowcaseHud animating the
 * fills, StompCounter answering the animation event and DragToMove handling the drag. Components
 * are created first and wired to each other afterwards, because ShowcaseHud holds references to
 * labels and images made earlier in BuildHud.
 */
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Physics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Content.Art;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// A developer scene that exercises the host in a window: sprites sorted by layer and order, an animation whose
/// event pops a dust puff, a unit to drag, a canvas with fills, labels, a button and a toggle.
/// </summary>
public static class ShowcaseScene
{
    public static void Build(Scene scene)
    {
        var art = GameAssets.Current.Art;

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);

        // The very low order keeps the field at the back of its own layer; castles and units are
        // separated from it by sorting layer as well.
        Sprite("Field", art.Get("field/background"), Vector3.Zero, "Default", -30000);
        Sprite("EnemyCastle", art.Get("castle/enemy/L3"), new Vector3(0, 7.6f, 0), "Castle", 0);
        Sprite("AllyCastle", art.Get("castle/ally/L3"), new Vector3(0, -7.6f, 0), "Castle", 0);

        // Three units on one spot: the one with the higher order (lower y) must draw in front.
        for (int i = 0; i < 3; i++)
        {
            // Each step goes right and down by 0.35, so the three sprites overlap enough to make a
            // wrong draw order visible.
            var pos = new Vector3(-3f + i * 0.35f, 1.5f - i * 0.35f, 0);
            var side = i % 2 == 0 ? "ally" : "enemy";
            // Order is -1000 times y, so lower units get higher orders: y of 1.5, 1.15 and 0.8
            // gives about -1500, -1150 and -800. The sides alternate ally, enemy, ally while the
            // tiers run T1 to T3.
            var u = Sprite($"Stack{i}", art.Get($"unit/sword/{side}/T{i + 1}"), pos, "Characters", Rounding.HalfEven(-1000f * pos.Y));
            u.GameObject.Name = $"Stack{i}";
        }

        // The fixed order follows the same rule as the stack, -1000 times a y of 1; change both
        // together when moving the unit.
        var bobber = Sprite("Bobber", art.Get("unit/hammer/ally/T2"), new Vector3(3f, 1f, 0), "Characters", -1000);
        var controller = new AnimatorController("Bob");
        // The unit stretches in height while it narrows, both peaking at 0.5 s and returning to 1
        // at the end, so the loop joins without a jump. The event at the same moment names its
        // handler by method name, which is why nameof is used: renaming Stomp then carries through
        // to the clip.
        var clip = new AnimationClip("Bob", 1f, loop: true)
            .AddTrack(new AnimationTrack(AnimatedProperty.ScaleY).Key(0f, 1f).Key(0.5f, 1.15f).Key(1f, 1f))
            .AddTrack(new AnimationTrack(AnimatedProperty.ScaleX).Key(0f, 1f).Key(0.5f, 0.92f).Key(1f, 1f))
            .AddEvent(0.5f, nameof(StompCounter.Stomp));
        controller.AddState("Bob", clip);
        // StompCounter sits on the same object as the Animator that plays the event. Without a
        // Puff sprite it would still count stomps but leave no dust.
        bobber.GameObject.AddComponent<StompCounter>().Puff = art.Get("fx/puff");
        bobber.GameObject.AddComponent<Animator>().Controller = controller;

        // Order 3000 again matches -1000 times its starting y of -3.
        var dragged = Sprite("DragMe", art.Get("unit/bow/ally/T3"), new Vector3(0f, -3f, 0), "Characters", 3000);
        dragged.GameObject.AddComponent<CircleCollider2D>().Radius = 0.6f;
        dragged.GameObject.AddComponent<DragToMove>();

        BuildHud(art);
    }

    /// <summary>
    /// Makes one object per sprite and returns the renderer rather than the object, so callers
    /// reach the object through it to add further components.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Sprite sprite, Vector3 position, string layer, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Creates the canvas elements top to bottom, keeping hold of those that change at run time,
    /// and wires them to one ShowcaseHud at the end.
    /// </summary>
    private static void BuildHud(ArtBook art)
    {
        var canvas = new GameObject("HUD").AddComponent<Canvas>();

        var panel = RectTransform.Create("Panel", canvas.Transform).Place(new Vector2(0.5f, 1f), new Vector2(980, 300), new Vector2(0, -40));
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Sprite = art.Get("ui/panel");
        panelImage.Type = ImageType.Sliced;
        panelImage.SliceBorder = SliceOf(art, "ui/panel");

        var title = RectTransform.Create("Title", panel.Transform).Place(new Vector2(0.5f, 1f), new Vector2(900, 90), new Vector2(0, -20)).GameObject.AddComponent<Label>();
        title.Text = "Engine showcase";
        title.FontSize = 72;
        title.Bold = true;
        title.Color = Color.White;
        title.OutlineColor = Color.Hex("#1D1F26");
        title.OutlineWidth = 4;

        var hint = RectTransform.Create("Hint", panel.Transform).Place(new Vector2(0.5f, 0f), new Vector2(900, 70), new Vector2(0, 70)).GameObject.AddComponent<Label>();
        hint.Text = "Drag the archer · tap the button";
        hint.FontSize = 40;
        hint.Color = Color.Hex("#D6D1C8");

        var sweepBack = RectTransform.Create("CooldownCard", canvas.Transform).Place(new Vector2(0f, 0f), new Vector2(220, 280), new Vector2(60, 60));
        var card = sweepBack.GameObject.AddComponent<Image>();
        card.Sprite = art.Get("portrait/sword");
        // The sweep and the number are both children of the card and stretch over it, so moving or
        // resizing the card takes them along.
        var sweep = RectTransform.Create("Sweep", sweepBack.Transform).Stretch().GameObject.AddComponent<Image>();
        sweep.Color = Color.Black.WithAlpha(0.55f);
        // The image must be of the Filled type for the FillAmount that ShowcaseHud writes each
        // frame to show as a sweep.
        sweep.Type = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillOrigin = 2;
        // The text stays unset here because the first ShowcaseHud update fills it in.
        var seconds = RectTransform.Create("Seconds", sweepBack.Transform).Stretch().GameObject.AddComponent<Label>();
        seconds.FontSize = 120;
        seconds.Bold = true;
        seconds.OutlineColor = Color.Hex("#1D1F26");
        seconds.OutlineWidth = 4;

        var barBack = RectTransform.Create("ManaBar", canvas.Transform).Place(new Vector2(0.5f, 0f), new Vector2(520, 56), new Vector2(60, 120));
        barBack.GameObject.AddComponent<Image>().Color = Color.Hex("#1D1F26").WithAlpha(0.7f);
        var barFill = RectTransform.Create("Fill", barBack.Transform).Stretch(6, 6, 6, 6).GameObject.AddComponent<Image>();
        barFill.Color = Color.Hex("#4FC3F7");
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;

        var button = RectTransform.Create("TapButton", canvas.Transform).Place(new Vector2(1f, 0f), new Vector2(300, 140), new Vector2(-60, 240));
        var buttonImage = button.GameObject.AddComponent<Image>();
        buttonImage.Sprite = art.Get("ui/button/primary");
        buttonImage.Type = ImageType.Sliced;
        buttonImage.SliceBorder = SliceOf(art, "ui/button/primary");
        var buttonLabel = RectTransform.Create("Text", button.Transform).Stretch().GameObject.AddComponent<Label>();
        buttonLabel.Text = "Tap me";
        buttonLabel.FontSize = 48;
        buttonLabel.Bold = true;
        buttonLabel.OutlineColor = Color.Hex("#1D1F26");
        buttonLabel.OutlineWidth = 3;
        var taps = button.GameObject.AddComponent<Button>();

        var toggleNode = RectTransform.Create("SoundToggle", canvas.Transform).Place(new Vector2(1f, 0f), new Vector2(300, 100), new Vector2(-60, 110));
        toggleNode.GameObject.AddComponent<Image>().Sprite = art.Get("ui/button/secondary");
        var toggleLabel = RectTransform.Create("Text", toggleNode.Transform).Stretch().GameObject.AddComponent<Label>();
        toggleLabel.FontSize = 40;
        toggleLabel.Bold = true;
        var toggle = toggleNode.GameObject.AddComponent<Toggle>();

        // All references are assigned before any handler is called; the driver skips null ones
        // silently, so a forgotten assignment shows up as a dead element, not an error.
        var driver = canvas.GameObject.AddComponent<ShowcaseHud>();
        driver.Sweep = sweep;
        driver.Seconds = seconds;
        driver.Mana = barFill;
        driver.ButtonLabel = buttonLabel;
        driver.ToggleLabel = toggleLabel;
        taps.OnClick.AddListener(driver.OnTapped);
        toggle.OnValueChanged.AddListener(driver.OnToggled);
        // Setting the state without notifying does not raise OnValueChanged, so the handler is
        // called by hand to give the label its first text.
        toggle.SetIsOnWithoutNotify(true);
        driver.OnToggled(true);
    }

    /// <summary>
    /// Packs the art's border in the order left, bottom, right, top that both sliced images here
    /// use; swapping components would stretch the wrong edges.
    /// </summary>
    private static Vector4 SliceOf(ArtBook art, string key)
    {
        var b = art.GetBorder(key);
        return new Vector4(b.Left, b.Bottom, b.Right, b.Top);
    }
}
