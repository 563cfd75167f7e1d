/*
 * Gives each test a uniquely named folder under the system temp path, so that tests running side
 * by side cannot meet in one profile.
 */
namespace Lanekeep.Tests.Engine.Storage;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// Path is already set here, because property initialisers run before the constructor body.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lanekeep-tests-" + Guid.NewGuid().ToString("N"));

    public string Profiles => System.IO.Path.Combine(Path, "Lanekeep", "profiles");

    public void Dispose()
    {
        // A file that is still open must not turn a passed test into a failure.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
