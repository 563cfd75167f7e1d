using System.Globalization;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Storage;

/// <summary>
/// Preferences kept in one JSON file per profile at <c>&lt;data folder&gt;/Lanekeep/profiles/&lt;profile&gt;.json</c>.
/// Every change marks the store dirty; <see cref="PreferencesFlushModule"/> writes it at the end of the frame.
/// Saves are atomic (temp file, flushed, then renamed over the file, the previous file kept as <c>.bak</c>), and a
/// file that cannot be read is moved aside and reported, never overwritten silently.
/// </summary>
public sealed class FilePreferencesStore : MemoryPreferencesStore, IStorageStatus, IDisposable
{
    public const string DataDirVariable = "LANEKEEP_DATA_DIR";

    private bool saveFailureLogged;
    private ProfileLock? profileLock;

    /// <param name="profile">1 to 32 of A–Z, a–z, 0–9, '-' and '_'.</param>
    /// <param name="dataDir">The user data folder; null means <c>LANEKEEP_DATA_DIR</c> or the local application data folder.</param>
    /// <param name="exclusive">Hold the profile's lock file until <see cref="Dispose"/>, so no other store opens it meanwhile.</param>
    /// <exception cref="ProfileInUseException">exclusive, and another store holds the profile.</exception>
    public FilePreferencesStore(string profile, string? dataDir = null, bool exclusive = false)
    {
        ProfileName.Check(profile);
        Profile = profile;
        string root = dataDir ?? DefaultDataDir();
        Folder = Path.Combine(root, "Lanekeep", "profiles");
        FilePath = Path.Combine(Folder, profile + ".json");
        // Unique per store, so two writers can never interleave in one temp file.
        TempPath = FilePath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
            + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        // The lock comes first: reading a profile another process is writing could set its good file aside.
        if (exclusive) profileLock = ProfileLock.Acquire(Folder, profile);
        Load();
    }

    /// <summary>The profile store of a running game: locked to this process (see <see cref="ProfileLock"/>).</summary>
    public static FilePreferencesStore OpenExclusive(string profile, string? dataDir = null) => new(profile, dataDir, exclusive: true);

    public string Profile { get; }
    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public string TempPath { get; }

    /// <summary>True while this store holds the profile's lock.</summary>
    public bool IsExclusive => profileLock is not null;

    /// <summary>True when there are changes not yet on disk.</summary>
    public bool IsDirty { get; private set; }

    public string? LoadNotice { get; private set; }

    public string? SaveError { get; private set; }

    /// <summary>Writes that failed in a row since the last one that succeeded.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>Test hook: runs after the temp file is on disk and before it replaces the file (a crash there must lose nothing).</summary>
    public Action? AfterTempWritten { get; set; }

    public static string DefaultDataDir()
    {
        var fromEnv = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv;
        return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
    }

    protected override void Changed() => IsDirty = true;

    /// <summary>Writes the values when they changed. A failure is logged and the store stays dirty, so a later save retries.</summary>
    public override void Save() => TrySave();

    /// <returns>False when the write failed (the values stay in memory and dirty).</returns>
    public bool TrySave()
    {
        if (!IsDirty) return true;
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = PreferencesFileFormat.Write(values);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            AfterTempWritten?.Invoke();
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath, overwrite: true);
            IsDirty = false;
            if (saveFailureLogged) Log.Write($"Saved preferences to {FilePath} again.");
            saveFailureLogged = false;
            SaveError = null;
            FailedSaves = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailureLogged) Log.Write($"Could not save preferences to {FilePath}: {e.Message}");
            saveFailureLogged = true;
            FailedSaves++;
            SaveError = $"Progress is not being saved: {e.Message}";
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>Releases the profile's lock (the values stay readable; nothing is saved here).</summary>
    public void Dispose()
    {
        profileLock?.Dispose();
        profileLock = null;
    }

    private void Load()
    {
        values.Clear();
        if (Directory.Exists(Folder))
        {
            foreach (var tmp in Directory.GetFiles(Folder, Profile + ".json*.tmp"))
            {
                // A save died between writing and renaming: the last complete file is the truth.
                Log.Write($"Ignoring unfinished save {tmp}; keeping the last complete preferences.");
                TryDelete(tmp);
            }
        }

        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var loaded, out string problem))
            {
                Fill(loaded);
                return;
            }
            string aside = SetAside(FilePath);
            Log.Write($"Preferences file {FilePath} is unreadable ({problem}); moved it to {aside}.");
            LoadNotice = $"Profile '{Profile}' could not be read ({problem}). It was kept as {Path.GetFileName(aside)}.";
        }
        else if (!File.Exists(BackupPath))
        {
            return; // a new profile
        }

        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var backup, out string backupProblem))
            {
                Fill(backup);
                IsDirty = true; // put a good main file back on the next save
                Log.Write($"Restored preferences from {BackupPath}.");
                LoadNotice = (LoadNotice is null ? $"Profile '{Profile}' was missing. " : LoadNotice + " ") + "Your last backup was restored.";
                return;
            }
            string backupAside = SetAside(BackupPath);
            Log.Write($"Preferences backup {BackupPath} is unreadable too ({backupProblem}); moved it to {backupAside}; starting from defaults.");
            LoadNotice = (LoadNotice ?? $"Profile '{Profile}' was missing.") + " Its backup could not be read either, so the game starts afresh; both files were kept.";
            return;
        }
        Log.Write($"No preferences backup for profile '{Profile}'; starting from defaults.");
        LoadNotice += " There was no backup, so the game starts afresh.";
    }

    private void Fill(Dictionary<string, PreferenceValue> loaded)
    {
        foreach (var pair in loaded) values[pair.Key] = pair.Value;
    }

    private static bool TryRead(string path, out Dictionary<string, PreferenceValue> result, out string problem)
    {
        try
        {
            result = PreferencesFileFormat.Read(File.ReadAllBytes(path));
            problem = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the bytes hold, a bad file is a problem to report, never a crash at every start.
            result = new Dictionary<string, PreferenceValue>();
            problem = e.Message;
            return false;
        }
    }

    private string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(Folder, Profile + ".corrupt-" + stamp + ".json");
        for (int n = 2; File.Exists(target); n++)
            target = Path.Combine(Folder, Profile + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json");
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not move it: " + e.Message + ")";
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
