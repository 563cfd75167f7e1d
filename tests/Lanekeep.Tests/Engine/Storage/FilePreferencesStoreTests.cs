/*
 * Checks how a named profile's preferences are kept in a JSON file: types, recovery from bad
 * files, failed saves and profile names. A typical test changes and saves one store, then opens a
 * second one on the same folder, so what the second returns must have come from disk. Loading
 * happens in the constructor, which is why damage is done to the files before the second store is
 * made. Messages are read back from the log of a headless host, which has to exist before the
 * store that writes them. The flush test goes through the static Preferences and lets the host's
 * frames do the saving.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Tests.Engine.Storage;

public class FilePreferencesStoreTests
{
    /// <summary>
    /// The samples have no short exact decimal form or sit at the edges of the type. NaN and
    /// infinity have no number literal in JSON, so the file format needs its own way to carry them.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-123456.789f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Values_RoundTripExactly_WithTheirTypes(float f)
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        var a = new FilePreferencesStore("p1", dir.Path);
        a.SetInt("Gold", -7);
        a.SetFloat("Ratio", f);
        a.SetString("Name", "Ann \"the\" Bold, ünïcode");
        a.Save();

        // A second store shares no memory with the first, so its values can only come from the
        // file.
        var b = new FilePreferencesStore("p1", dir.Path);
        Assert.Equal(-7, b.GetInt("Gold"));
        // Bits are compared instead of values, so an error in the last binary digit fails and NaN
        // must return with the same pattern.
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(b.GetFloat("Ratio")));
        Assert.Equal("Ann \"the\" Bold, ünïcode", b.GetString("Name"));
        // Filling the store from its file must not count as a change, or each start would cause a
        // needless write.
        Assert.False(b.IsDirty);
    }

    [Fact]
    public void WrongTypeRead_GivesDefault_AndLogs()
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        var a = new FilePreferencesStore("p1", dir.Path);
        a.SetInt("Gold", 5);
        a.SetFloat("XP", 2.5f);
        a.Save();

        var b = new FilePreferencesStore("p1", dir.Path);
        // A stored type is not converted on reading: Gold is the int 5, yet the float read gives
        // the caller's 9, and XP 2.5 is not cut to 2.
        Assert.Equal(9f, b.GetFloat("Gold", 9f));
        Assert.Equal("none", b.GetString("XP", "none"));
        Assert.Equal(3, b.GetInt("XP", 3));
        Assert.True(host.Log.Contains("Preference 'Gold' holds a int, not a float"));
        Assert.True(host.Log.Contains("Preference 'XP' holds a float, not a int"));
    }

    [Fact]
    public void FlushModule_WritesOncePerFrame_OnlyWhenDirty_AndOnShutdown()
    {
        using var dir = new TempDir();
        string file;
        // The host has its own scope because leaving it triggers the shutdown save. The folder is
        // declared outside, so the file can still be read afterwards.
        using (var host = new HeadlessHost())
        {
            Lanekeep.Engine.Services.PlatformServices.ProvideOffline(host, "p1", dir.Path);
            var flush = host.Module<PreferencesFlushModule>();
            file = ((FilePreferencesStore)host.Services.Get<IPreferencesStore>()).FilePath;

            Preferences.SetInt("Gold", 1);
            Preferences.SetInt("Gold", 2);
            Preferences.SetString("Name", "x");
            // Setting a value only changes memory. The three sets above reach disk together in the
            // next frame, as one save.
            Assert.False(File.Exists(file));
            host.Step(0.1f);
            Assert.Equal(1, flush.Saves);
            Assert.True(File.Exists(file));

            host.StepFrames(3);
            Assert.Equal(1, flush.Saves);

            Preferences.SetInt("Gold", 2); // same value: no change, no write
            host.Step(0.1f);
            Assert.Equal(1, flush.Saves);

            // No frame follows, so the 3 can get into the file only while the host is being
            // disposed.
            Preferences.SetInt("Gold", 3); // left for the shutdown save
        }
        Assert.Equal(3, new FilePreferencesStore("p1", dir.Path).GetInt("Gold"));
    }

    /// <summary>
    /// Each text fails at a different stage: not JSON at all, empty, an array as root, a string
    /// where an int belongs, an unknown type tag, an unsupported format number, and two closing
    /// braces missing.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"format\":1,\"values\":{\"Gold\":{\"i\":\"five\"}}}")]
    [InlineData("{\"format\":1,\"values\":{\"Gold\":{\"x\":5}}}")]
    [InlineData("{\"format\":99,\"values\":{}}")]
    [InlineData("{\"format\":1,\"values\":{\"Gold\":{\"i\":5}")]
    public void CorruptFile_IsSetAsideAndReported_ThenBackupWins(string content)
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        var a = new FilePreferencesStore("p1", dir.Path);
        a.SetInt("Gold", 5);
        a.Save();
        a.SetInt("Gold", 6);
        a.Save(); // the .bak now holds Gold 5
        File.WriteAllText(a.FilePath, content);

        // Recovery takes place inside this constructor: the bad file is renamed, the backup is
        // read, and Gold goes back to 5 because the 6 existed only in the overwritten main file.
        var b = new FilePreferencesStore("p1", dir.Path);

        Assert.Equal(5, b.GetInt("Gold"));
        var aside = Directory.GetFiles(dir.Profiles, "p1.corrupt-*.json");
        Assert.Single(aside);
        // The player's damaged data is kept unchanged under the new name, so it can still be
        // examined.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(host.Log.Lines, l => l.Contains(a.FilePath) && l.Contains("unreadable") && l.Contains(aside[0]));
        Assert.True(b.IsDirty); // the next save puts a good main file back
    }

    [Fact]
    public void CorruptFileWithoutBackup_FallsBackToDefaults_AndSaysSo()
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        // No store has saved yet, so the folder has to be made by hand before the bad file can be
        // planted.
        Directory.CreateDirectory(dir.Profiles);
        File.WriteAllText(Path.Combine(dir.Profiles, "p1.json"), "{garbage");

        var b = new FilePreferencesStore("p1", dir.Path);

        Assert.False(b.HasKey("Gold"));
        // The bad file is moved, not copied, and loading writes no replacement. The main file
        // stays absent until a save.
        Assert.False(File.Exists(b.FilePath));
        Assert.Single(Directory.GetFiles(dir.Profiles, "p1.corrupt-*.json"));
        Assert.True(host.Log.Contains("starting from defaults"));
    }

    [Fact]
    public void CrashBetweenTempWriteAndRename_KeepsThePreviousValues()
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        var a = new FilePreferencesStore("p1", dir.Path);
        a.SetInt("Gold", 5);
        a.Save();

        a.SetInt("Gold", 6);
        // The hook runs once the temp file is complete but before it replaces the main file.
        // Throwing there leaves the disk as a crash at that moment would.
        a.AfterTempWritten = () => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(() => a.Save());
        Assert.True(File.Exists(a.TempPath));

        // The main file was never touched, so it still gives 5. Opening the profile also removes
        // the leftover temp file and logs that a save was unfinished.
        var b = new FilePreferencesStore("p1", dir.Path);
        Assert.Equal(5, b.GetInt("Gold"));
        Assert.False(File.Exists(a.TempPath));
        Assert.Empty(Directory.GetFiles(dir.Profiles, "*.tmp"));
        Assert.True(host.Log.Contains("unfinished save"));
    }

    [Fact]
    public void FailedWrite_IsReported_AndStaysDirty()
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        // A plain file holding the folder's name makes creating the folder fail, without relying
        // on access rights.
        File.WriteAllText(Path.Combine(dir.Path, "Lanekeep"), "a file where the folder should be");
        var a = new FilePreferencesStore("p1", dir.Path);
        a.SetInt("Gold", 5);

        Assert.False(a.TrySave());
        // The second failure must stay silent: the log may hold the message once, however often
        // the save is retried.
        Assert.False(a.TrySave());
        // Staying dirty is what makes a later attempt possible, and the value remains readable
        // from memory meanwhile.
        Assert.True(a.IsDirty);
        Assert.Equal(5, a.GetInt("Gold"));
        Assert.Single(host.Log.Lines, l => l.StartsWith("Could not save preferences", StringComparison.Ordinal));
    }

    /// <summary>
    /// The name becomes part of a path, so separators, dots, spaces, non-ASCII letters, null, empty
    /// and more than 32 characters are refused.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("x.json")]
    [InlineData("héllo")]
    [InlineData("abcdefghijabcdefghijabcdefghij123")] // 33
    public void BadProfileNames_AreRejected(string? name)
    {
        using var dir = new TempDir();
        var e = Assert.Throws<ArgumentException>(() => new FilePreferencesStore(name!, dir.Path));
        Assert.Contains("is not allowed", e.Message);
        // The check comes before any disk work, so a refused name leaves no folder behind.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "Lanekeep")));
    }

    [Theory]
    [InlineData("default")]
    [InlineData("Player-2_b")]
    [InlineData("abcdefghijabcdefghijabcdefghij12")] // 32
    public void GoodProfileNames_MapToTheirFile(string name)
    {
        using var dir = new TempDir();
        var s = new FilePreferencesStore(name, dir.Path);
        Assert.Equal(Path.Combine(dir.Profiles, name + ".json"), s.FilePath);
    }

    [Fact]
    public void DataFolder_ComesFromTheEnvironmentWhenNotGiven()
    {
        using var dir = new TempDir();
        // The variable belongs to the whole process, so the earlier value is put back even if the
        // assertion fails. Restoring null removes the variable again.
        string? before = Environment.GetEnvironmentVariable(FilePreferencesStore.DataDirVariable);
        try
        {
            Environment.SetEnvironmentVariable(FilePreferencesStore.DataDirVariable, dir.Path);
            Assert.Equal(Path.Combine(dir.Profiles, "p1.json"), new FilePreferencesStore("p1").FilePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable(FilePreferencesStore.DataDirVariable, before);
        }
    }

    [Fact]
    public void DeleteAll_IsSavedToo()
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        var a = new FilePreferencesStore("p1", dir.Path);
        a.SetInt("Gold", 5);
        a.Save();
        // Clearing has to count as a change that the next save writes out, or the old file would
        // bring Gold back.
        a.DeleteAll();
        a.Save();
        Assert.False(new FilePreferencesStore("p1", dir.Path).HasKey("Gold"));
    }
}
