using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Services.Updates;

/// <summary>
/// No store to ask: there is never an update. Answers come on the next frame, as a real check's would.
/// </summary>
public sealed class OfflineUpdateService : IUpdateService
{
    private readonly GameHost host;

    public OfflineUpdateService(GameHost host) => this.host = host;

    public void CheckForUpdate(Action<UpdateCheckResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        host.MainThread.Post(() => done(UpdateCheckResult.None));
    }

    public void RunImmediateUpdate(Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        host.MainThread.Post(done);
    }
}
