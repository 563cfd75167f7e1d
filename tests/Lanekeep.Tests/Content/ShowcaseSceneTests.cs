/*
 * Runs the showcase scene headlessly and checks that its looping animation fires events and that a
 * scripted drag moves its unit.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game;
using Lanekeep.Game.Content.Scenes;

namespace Lanekeep.Tests.Content;

public class ShowcaseSceneTests
{
    [Fact]
    public void Showcase_Boots_AnimatesWithEvents_AndDragsItsUnit()
    {
        using var host = new HeadlessHost();
        host.Module<Screen>().SetSize(540, 960);
        GameApp.Boot(host, new GameLaunch(SceneNumbers.Showcase, Dev: true));
        host.StepFrames(2);

        var stomper = host.Scenes.FindObjectOfType<StompCounter>();
        Assert.NotNull(stomper);
        // Events fall at about 0.5 s and 1.5 s; the next, at 2.5 s, stays out of reach even with
        // the two frames already stepped.
        host.RunFor(2f);
        Assert.Equal(2, stomper!.Stomps); // the 1 s loop fires its 0.5 s event once per loop

        var dragged = GameObject.Find("DragMe")!;
        var cam = Camera.Main!;
        var from = cam.WorldToScreenPoint(dragged.Transform.Position);
        // Screen y grows downwards, so minus 150 drags upwards and the unit's world Y has to rise,
        // ending above -2.
        var to = from + new Vector2(0, -150);
        new ScriptedInput(host).Drag(from, to, 6);
        host.StepFrames(10);
        Assert.True(dragged.Transform.Position.Y > -3f + 1f, $"unit at {dragged.Transform.Position}");
    }
}
