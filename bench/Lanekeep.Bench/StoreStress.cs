using System.Diagnostics;
using System.Globalization;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Bench;

/// <summary>
/// Kills processes in the middle of saving a profile, at random moments, and checks after each kill that the main
/// file is complete and no older than the last one checked. Also checks that a second process on an open profile
/// is refused. Not a timing: it reports counts.
/// </summary>
public static class StoreStress
{
    public const string ChildCommand = "store-child";

    /// <summary>The child: holds the profile and saves a growing counter (and some bulk) as fast as it can.</summary>
    public static int Child(string dataDir)
    {
        FilePreferencesStore store;
        try { store = FilePreferencesStore.OpenExclusive("stress", dataDir); }
        catch (ProfileInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        int n = store.GetInt("Counter");
        Console.WriteLine("ready");
        while (true)
        {
            n++;
            store.SetInt("Counter", n);
            for (int k = 0; k < 40; k++) store.SetString("Bulk" + k.ToString(CultureInfo.InvariantCulture), new string((char)('a' + n % 26), 200));
            store.Save();
        }
    }

    public static void Run(int kills)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lanekeep-stress-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "Lanekeep", "profiles", "stress.json");
        var random = new Random(7);
        int good = 0, bad = 0, refused = 0, lastCounter = 0, restoredFromBackup = 0;
        try
        {
            for (int i = 0; i < kills; i++)
            {
                using var child = Start(dir);
                child.StandardOutput.ReadLine(); // "ready": it holds the lock
                if (i % 10 == 0)
                {
                    using var second = Start(dir);
                    second.WaitForExit();
                    if (second.ExitCode == 1 && second.StandardError.ReadToEnd().Contains("--profile NAME", StringComparison.Ordinal)) refused++;
                    else bad++;
                }
                Thread.Sleep(random.Next(5, 120));
                child.Kill();
                child.WaitForExit();

                if (!File.Exists(file)) { bad++; continue; }
                var bytes = File.ReadAllBytes(file);
                Dictionary<string, PreferenceValue> values;
                try { values = PreferencesFileFormat.Read(bytes); }
                catch (FormatException) { bad++; continue; }
                int counter = values.TryGetValue("Counter", out var c) ? c.Int : 0;
                if (bytes.Length == 0 || counter < lastCounter) { bad++; continue; }
                lastCounter = counter;
                good++;
                if (Directory.GetFiles(Path.GetDirectoryName(file)!, "stress.corrupt-*").Length > restoredFromBackup) restoredFromBackup++;
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"store-stress: {kills} kills mid-save; main file complete and current after {good}, bad {bad}; " +
                          $"second process refused {refused} of {(kills + 9) / 10}; last counter {lastCounter}; files set aside {restoredFromBackup}");
        if (bad > 0) Environment.ExitCode = 1;
    }

    private static Process Start(string dir)
    {
        string host = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through `dotnet bench.dll` or the app host alike.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(StoreStress).Assembly.Location);
        psi.ArgumentList.Add(ChildCommand);
        psi.ArgumentList.Add(dir);
        return Process.Start(psi)!;
    }
}
