/*
 * Checks that a host creates a module the first time it is asked for, hands back that same
 * instance afterwards, and drives it only with its own frames, using a module that counts frames.
 */
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Tests.Engine.Hosting;

public class HostModuleTests
{
    private sealed class Counter : HostModule
    {
        public int Frames;

        protected override void OnPhase(FramePhase phase)
        {
            // Counting a single phase makes Frames rise by one per step, however many phases a
            // frame has.
            if (phase == FramePhase.EndOfFrame) Frames++;
        }
    }

    private sealed class Other : HostModule { }

    [Fact]
    public void A_module_is_made_once_per_host_on_first_use_and_runs_only_there()
    {
        using var first = new HeadlessHost();
        Assert.False(first.HasModule<Counter>());
        var a = first.Module<Counter>();
        Assert.True(first.HasModule<Counter>());
        Assert.False(first.HasModule<Other>());
        Assert.Same(a, first.Module<Counter>());

        using var second = new HeadlessHost();
        Assert.False(second.HasModule<Counter>());
        var b = second.Module<Counter>();
        Assert.NotSame(a, b);

        first.StepFrames(3);
        second.StepFrames(1);
        Assert.Equal(3, a.Frames);
        Assert.Equal(1, b.Frames);
    }
}
