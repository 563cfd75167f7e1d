namespace Lanekeep.Engine.Services.Updates;

/// <summary>What the app-update check found.</summary>
public enum UpdateCheckResult
{
    None,
    Available,
    Failed,
}

/// <summary>The platform's app-update facility. Answers arrive on the main thread.</summary>
public interface IUpdateService
{
    void CheckForUpdate(Action<UpdateCheckResult> done);

    /// <summary>Runs the platform's blocking update flow; <paramref name="done"/> runs when it returns, whether or not the update was taken.</summary>
    void RunImmediateUpdate(Action done);
}
