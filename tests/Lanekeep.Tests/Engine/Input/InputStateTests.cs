/*
 * Feeds pointer and key events to a host's input module, either posted directly or queued through
 * a script, and reads the state back after each step. Events take effect at the next step, so
 * every assertion describes the frame just run. Down and up flags last for one frame, while held
 * state and pointer position carry over between frames.
 */
using System.Numerics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Xunit;

namespace Lanekeep.Tests.Engine.Input;

public class InputStateTests
{
    [Fact]
    public void TapGivesDownHeldAndUpOnTheRightFrames()
    {
        using var host = new HeadlessHost();
        var script = new ScriptedInput(host);
        var input = host.Module<InputState>();
        // The script spreads the tap over two frames: the press arrives with the first step and
        // the release with the second.
        script.Tap(new Vector2(100, 200));

        host.Step(1f / 60f);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        Assert.False(input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(100, 200), input.MousePosition);

        host.Step(1f / 60f);
        Assert.False(input.GetMouseButtonDown(0));
        Assert.False(input.GetMouseButton(0));
        Assert.True(input.GetMouseButtonUp(0));

        host.Step(1f / 60f);
        Assert.False(input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(100, 200), input.MousePosition); // the last position stays readable
        Assert.Equal(0, script.PendingFrames);
    }

    [Fact]
    public void DownAndUpWithinOneFrameStillCountsAsBoth()
    {
        using var host = new HeadlessHost();
        var input = host.Module<InputState>();
        // Both events are posted before one step, so the held state alone would miss this click;
        // the two flags must both be raised in that frame.
        input.PostPointerDown(InputState.MousePointerId, new Vector2(5, 5));
        input.PostPointerUp(InputState.MousePointerId, new Vector2(5, 5));
        host.Step(1f / 60f);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButtonUp(0));
        host.Step(1f / 60f);
        Assert.False(input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0) || input.GetMouseButton(0));
    }

    [Fact]
    public void KeysReportPressHoldAndRelease()
    {
        using var host = new HeadlessHost();
        var script = new ScriptedInput(host);
        var input = host.Module<InputState>();
        // Press in frame one, nothing new in frame two, release in frame three.
        script.KeyDown(Key.Escape).Wait(1).KeyUp(Key.Escape);

        host.Step(0.016f);
        Assert.True(input.GetKeyDown(Key.Escape) && input.GetKey(Key.Escape));
        host.Step(0.016f);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
        host.Step(0.016f);
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
        Assert.False(input.GetKeyDown(Key.G));
    }

    [Fact]
    public void TouchesAreTrackedByIdAndTheFirstFingerLeads()
    {
        using var host = new HeadlessHost();
        var input = host.Module<InputState>();
        input.PostPointerDown(3, new Vector2(10, 10));
        host.Step(0.016f);
        input.PostPointerDown(7, new Vector2(50, 50));
        // The move gives pointer 3 a delta of (12, 10) - (10, 10) = (2, 0) for this frame.
        input.PostPointerMove(3, new Vector2(12, 10));
        host.Step(0.016f);

        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Vector2(12, 10), input.MousePosition);
        Assert.True(input.TryGetPointer(3, out var first));
        Assert.Equal(new Vector2(2, 0), first.Delta);
        Assert.False(input.GetMouseButtonDown(0)); // the second finger does not press the primary button

        // The release frame still belongs to the leading finger, so button-up is reported there;
        // the count and the takeover by finger 7 are checked one step later.
        input.PostPointerUp(3, new Vector2(12, 10));
        host.Step(0.016f);
        Assert.True(input.GetMouseButtonUp(0));
        host.Step(0.016f);
        Assert.Equal(1, input.TouchCount);
        Assert.True(input.GetMouseButton(0)); // the remaining finger takes over
        Assert.Equal(new Vector2(50, 50), input.MousePosition);
    }

    [Fact]
    public void UpWithoutDownIsIgnored()
    {
        using var host = new HeadlessHost();
        var input = host.Module<InputState>();
        // Pointer 1 was never pressed, so its release must neither raise the flag nor leave a
        // touch behind.
        input.PostPointerUp(1, new Vector2(1, 1));
        host.Step(0.016f);
        Assert.False(input.GetMouseButtonUp(0));
        Assert.Equal(0, input.TouchCount);
    }
}
