/*
 * Follows pointer input from the host to the object that receives it, on the interface and on
 * world colliders. Most tests queue gestures on a ScriptedInput, step the host until they have
 * played out, and then read a click count or the log of a handler component. Others post raw
 * pointer events to InputState or ask EventSystem.Raycast directly which object lies on top. The
 * numbers of frames matter: a tap takes two, and a drag takes one for the press, one per move and
 * one for the release.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.UI;
using Xunit;

namespace Lanekeep.Tests.Engine.UI;

public class PointerEventTests
{
    // Default window 1080 × 1920, camera half-height 5: the screen centre is world (0, 0) and 192 px per unit.
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void ButtonOverWorldColliderTakesTheClick()
    {
        using var host = new HeadlessHost();
        UiFixture.MainCamera();
        // The box is one unit, or 192 px, wide around the screen centre. The button below is
        // centred on the same point, so a tap there could reach either of them.
        var world = UiFixture.WorldBox<PointerRecorder>(Vector2.Zero, Vector2.One);
        var canvas = UiFixture.ScreenCanvas();
        var panel = UiFixture.Node(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var image = UiFixture.ImageAt(panel.Transform, "Button", new Vector2(200, 200), new Vector2(200, 200));
        var button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var script = new ScriptedInput(host);

        script.Tap(Centre);
        host.StepFrames(2);
        Assert.Equal(1, clicks);
        // The empty log matters as much as the click: the field must not even see the press when
        // the interface takes it.
        Assert.Empty(world.Log);

        // A group that does not block lets the tap through to the field.
        panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // The blocking flag was set on the panel, yet it has to hold for the button inside it. The
        // count therefore stays at 1 while the box gets the whole click.
        script.Tap(Centre);
        host.StepFrames(2);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down", "up", "click" }, world.Log);
    }

    [Fact]
    public void NonInteractableButtonStillBlocksTheField()
    {
        using var host = new HeadlessHost();
        UiFixture.MainCamera();
        var world = UiFixture.WorldBox<PointerRecorder>(Vector2.Zero, Vector2.One);
        var canvas = UiFixture.ScreenCanvas();
        var image = UiFixture.ImageAt(canvas.Transform, "Button", Centre with { Y = 960 }, new Vector2(200, 200));
        var button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Interactable is switched off but BlocksRaycasts is left alone, so the button still
        // catches the tap and drops it. Neither the listener nor the box may react.
        image.GameObject.AddComponent<CanvasGroup>().Interactable = false;

        new ScriptedInput(host).Tap(Centre);
        host.StepFrames(2);
        Assert.Equal(0, clicks);
        Assert.Empty(world.Log);
    }

    [Fact]
    public void ButtonShrinksWhileHeld()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var image = UiFixture.ImageAt(canvas.Transform, "Button", new Vector2(540, 960), new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        var script = new ScriptedInput(host);

        // Plays out over three frames: press, hold, release. The assertions between the steps rely
        // on that timing.
        script.PointerDown(Centre).Wait(1).PointerUp(Centre);
        host.Step(1f / 60f);
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 4);
        host.Step(1f / 60f);
        var drawn = host.Module<CanvasRegistry>().BuildDrawList().Items[0].ScreenRect;
        // 200 × 0.95 = 190, and the unchanged centre at 540 shows that the scale reaches what is
        // drawn and does not shift the button.
        Assert.Equal(190f, drawn.Width, 3);   // shrunk about the centre pivot
        Assert.Equal(540f, drawn.Center.X, 3);
        host.Step(1f / 60f);
        Assert.Equal(1f, button.Transform.LocalScale.X);
    }

    [Fact]
    public void DragOnWorldColliderRunsBeginDragEndOnTheNearestHandler()
    {
        using var host = new HeadlessHost();
        UiFixture.MainCamera();
        // The collider sits on a child; the handler on its parent receives the calls.
        var slot = new GameObject("slot");
        var recorder = slot.AddComponent<PointerRecorder>();
        var shape = new GameObject("shape", slot.Transform);
        shape.AddComponent<Lanekeep.Engine.Physics.BoxCollider2D>().Size = Vector2.One;

        // Four moves of 384 / 4 = 96 px each, with the press and the release six frames in all.
        // The collider reaches just 96 px from the centre, so the release is well outside it.
        new ScriptedInput(host).Drag(Centre, Centre + new Vector2(384f, 0f), 4);
        host.StepFrames(6);

        // The first move already gives both a begin and a drag, so four moves log four drags. The
        // release is reported before the end of the drag.
        Assert.Equal("down,begin,drag,drag,drag,drag,up,end", string.Join(",", recorder.Log)); // released off the slot: no click
        var last = recorder.Drags[^1];
        Assert.Equal(Centre, last.Press);
        Assert.Equal(2f, last.World.X, 3); // 384 px at 192 px per unit
        // The delta is the step since the previous move, 96 px, and not the 192 px covered since
        // the press.
        Assert.Equal(new Vector2(96f, 0f), recorder.Drags[1].Delta);
    }

    [Fact]
    public void MovesBelowTheThresholdStayAClick()
    {
        using var host = new HeadlessHost();
        UiFixture.MainCamera();
        var target = UiFixture.WorldBox<PointerRecorder>(Vector2.Zero, Vector2.One);
        // Three moves of 2 px add up to 6 px, which does not start a drag, so neither begin nor
        // drag appears in the log.
        new ScriptedInput(host).Drag(Centre, Centre + new Vector2(6f, 0f), 3);
        host.StepFrames(5);
        Assert.Equal(new[] { "down", "up", "click" }, target.Log);
    }

    [Fact]
    public void DragBegunByAParentCancelsTheChildsClick()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var list = UiFixture.ImageAt(canvas.Transform, "List", new Vector2(540, 960), new Vector2(600, 600));
        var dragger = list.GameObject.AddComponent<DragOnly>();
        var item = UiFixture.ImageAt(list.Transform, "Item", new Vector2(300, 300), new Vector2(200, 200));
        var button = item.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Moves of 20 px pass the threshold at once. The release is 60 px from the centre and
        // still inside the item, which reaches 100 px, so the click would count if the drag did
        // not cancel it.
        new ScriptedInput(host).Drag(Centre, Centre + new Vector2(0f, 60f), 3);
        host.StepFrames(5);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(3, dragger.Drags);
    }

    [Fact]
    public void OneFingerDragsAnObjectAtATime()
    {
        using var host = new HeadlessHost();
        UiFixture.MainCamera();
        var target = UiFixture.WorldBox<PointerRecorder>(Vector2.Zero, Vector2.One);
        // Posts the events by hand to keep two pointer ids apart and to mix them within one frame.
        var input = host.Module<InputState>();
        input.PostPointerDown(1, Centre);
        host.Step(0.016f);
        input.PostPointerMove(1, Centre + new Vector2(40f, 0f));
        input.PostPointerDown(2, Centre);
        host.Step(0.016f);
        // The first finger has not been released, so the target is still being dragged. The second
        // finger's 40 px move must add neither a begin nor a drag.
        input.PostPointerMove(2, Centre + new Vector2(0f, 40f));
        host.Step(0.016f);

        Assert.Equal(1, target.Log.Count(s => s == "begin"));
        Assert.Equal(1, target.Log.Count(s => s == "drag"));
    }

    [Theory]
    [InlineData(false, "front")] // no draw order: the later registered collider is on top
    [InlineData(true, "back")]   // a higher sorting key wins regardless of registration
    public void OverlappingCollidersPickTheTopmost(bool backHasHigherKey, string expected)
    {
        using var host = new HeadlessHost();
        UiFixture.MainCamera();
        // Both boxes have the same place and size, so position cannot decide. The order of
        // creation does, until sorting keys are added.
        var back = UiFixture.WorldBox<PointerRecorder>(Vector2.Zero, Vector2.One);
        back.Name = "back";
        var front = UiFixture.WorldBox<PointerRecorder>(Vector2.Zero, Vector2.One);
        front.Name = "front";
        if (backHasHigherKey)
        {
            back.GameObject.AddComponent<SortedMarker>().SortingKey = 10;
            front.GameObject.AddComponent<SortedMarker>().SortingKey = 5;
        }
        Assert.Equal(expected, host.Module<EventSystem>().Raycast(Centre)?.Name);
    }

    [Fact]
    public void SpriteDrawOrderDecidesBetweenColliders()
    {
        using var host = new HeadlessHost();
        UiFixture.MainCamera();
        // The order of the names sets the order of the layers: Units comes later and so lies above
        // Field.
        host.Module<Lanekeep.Engine.Rendering.SortingLayers>().Define("Field", "Units");
        var unit = UiFixture.WorldBox<PointerRecorder>(Vector2.Zero, Vector2.One);
        unit.GameObject.AddComponent<Lanekeep.Engine.Rendering.SpriteRenderer>().SortingLayerName = "Units";
        // Created second and given the higher order, the tile would win by either of those rules.
        // Just the layer speaks for the unit.
        var tile = UiFixture.WorldBox<PointerRecorder>(Vector2.Zero, Vector2.One);
        var tileSprite = tile.GameObject.AddComponent<Lanekeep.Engine.Rendering.SpriteRenderer>();
        tileSprite.SortingLayerName = "Field";
        tileSprite.SortingOrder = 500;                        // a high order in a lower layer stays below
        Assert.Same(unit.GameObject, host.Module<EventSystem>().Raycast(Centre));
    }

    [Fact]
    public void HoverRaisesEnterAndExitOnce()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var img = UiFixture.ImageAt(canvas.Transform, "Card", new Vector2(540, 960), new Vector2(200, 200));
        var hover = img.GameObject.AddComponent<HoverLog>();
        UiFixture.ImageAt(img.Transform, "Icon", new Vector2(100, 100), new Vector2(50, 50)); // a child under the same handler
        // Starts outside, enters the card 40 px left of its centre, moves onto the icon, which
        // reaches 25 px from the centre, and leaves. Going from the card to its child must not
        // raise an exit or a second enter, because the same handler serves both.
        new ScriptedInput(host)
            .PointerMove(new Vector2(100, 100))
            .PointerMove(new Vector2(500, 960))
            .PointerMove(Centre)
            .PointerMove(new Vector2(100, 100));
        host.StepFrames(4);
        Assert.Equal("enter,exit", string.Join(",", hover.Log));
    }

    private sealed class HoverLog : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log { get; } = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    /// <summary>
    /// Handles drags and nothing else, so a press on a child button stays with the button until the
    /// pointer has moved far enough.
    /// </summary>
    private sealed class DragOnly : Behaviour, IDragHandler
    {
        public int Drags;
        public void OnDrag(PointerEventData e) => Drags++;
    }
}
