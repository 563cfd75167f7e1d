using System.Runtime.CompilerServices;

namespace Lanekeep.Engine.Timing;

/// <summary>
/// <c>await host.Scheduler.DelayRealtime(ms)</c>: resumes on the main thread, on the real clock. Code after the
/// await must check that its object still lives (it reads as null once destroyed).
/// </summary>
public readonly struct RealtimeDelay(Scheduler scheduler, int milliseconds)
{
    public Awaiter GetAwaiter() => new(scheduler, milliseconds);

    public readonly struct Awaiter(Scheduler scheduler, int milliseconds) : INotifyCompletion
    {
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation) => scheduler.AfterRealtime(milliseconds, continuation, null);

        public void GetResult() { }
    }
}
