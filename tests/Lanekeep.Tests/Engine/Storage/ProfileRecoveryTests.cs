/*
 * Damages profile files byte by byte and checks what the next opening makes of them, then covers
 * the exclusive hold on a profile and the retrying of failed saves. The recovery tests open stores
 * with OpenExclusive, so the first one must be disposed before the same profile is opened again.
 * LoadNotice carries the outcome of a load to the player and is null after a normal one. The retry
 * test instead drives frames through a host, where PreferencesFlushModule decides when the store
 * tries to save.
 */
using System.Text;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Tests.Engine.Storage;

/// <summary>Bad profile files of every kind end with the last good save and a message for the player, never a crash.</summary>
public class ProfileRecoveryTests
{
    /// <summary>
    /// Each entry pairs a label with a function from the good file's bytes to bad ones. Only
    /// truncation uses its input, cutting the real file in half. In UTF-8, 0xC3 needs a
    /// continuation byte, which 0x28 is not, while 0xFE and 0xFF never occur. The garbage is
    /// computed, not random, so a failure repeats. The last entry puts 1.5 where an int is due.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFiles => new()
    {
        { "invalid UTF-8 in a string", good => Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"UserName\":{\"s\":\"Ann")
            .Concat(new byte[] { 0xC3, 0x28, 0xFF }).Concat(Encoding.UTF8.GetBytes("\"}}}")).ToArray() },
        { "invalid UTF-8 in a key", good => Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"")
            .Concat(new byte[] { 0xFE, 0xFF }).Concat(Encoding.UTF8.GetBytes("\":{\"i\":1}}}")).ToArray() },
        { "truncated mid-write", good => good[..(good.Length / 2)] },
        { "empty (0 bytes)", _ => Array.Empty<byte>() },
        { "random garbage", _ => Enumerable.Range(0, 300).Select(i => (byte)(i * 73 % 256)).ToArray() },
        { "wrong types", _ => Encoding.UTF8.GetBytes("{\"format\":\"1\",\"values\":[1,2,3]}") },
        { "a value of the wrong kind", _ => Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"Gold\":{\"i\":1.5}}}") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_main_file_is_set_aside_and_the_last_good_save_is_used_with_a_message(string name, Func<byte[], byte[]> spoil)
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        // The block closes this store before the file is spoilt, since its hold on the profile
        // would make the second opening fail.
        using (var a = FilePreferencesStore.OpenExclusive("p1", dir.Path))
        {
            a.SetInt("Gold", 5);
            a.SetString("UserName", "Ann");
            a.Save();
            a.SetInt("Gold", 6);
            a.Save(); // the backup holds the first save
        }
        string main = Path.Combine(dir.Profiles, "p1.json");
        byte[] spoilt = spoil(File.ReadAllBytes(main));
        File.WriteAllBytes(main, spoilt);

        using var b = FilePreferencesStore.OpenExclusive("p1", dir.Path);

        // The label is passed as the message, so a failure names the kind of damage; Assert.Equal
        // would not show it.
        Assert.True(5 == b.GetInt("Gold"), name);
        // In the first entry the bad file also contains a UserName beginning with Ann. Gold 5
        // above shows that the values come from the backup.
        Assert.Equal("Ann", b.GetString("UserName"));
        Assert.NotNull(b.LoadNotice);
        Assert.Contains("p1", b.LoadNotice);
        Assert.Contains("backup was restored", b.LoadNotice);
        var aside = Directory.GetFiles(dir.Profiles, "p1.corrupt-*.json");
        Assert.Equal(spoilt, File.ReadAllBytes(Assert.Single(aside))); // kept byte for byte, never deleted
    }

    [Fact]
    public void A_bad_file_and_a_bad_backup_start_afresh_and_say_so()
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Profiles);
        // 0xFF is invalid as the very first byte. The backup below starts with a proper brace and
        // breaks on its second byte, so both files fail to load.
        File.WriteAllBytes(Path.Combine(dir.Profiles, "p1.json"), new byte[] { 0xFF, 0xFE, 0x00 });
        File.WriteAllBytes(Path.Combine(dir.Profiles, "p1.json.bak"), new byte[] { 0x7B, 0xC0 });

        using var b = FilePreferencesStore.OpenExclusive("p1", dir.Path);

        Assert.False(b.HasKey("Gold"));
        Assert.Contains("starts afresh", b.LoadNotice);
        // The main file and the backup are set aside during one load, so their names must differ
        // even when made at nearly the same moment.
        Assert.Equal(2, Directory.GetFiles(dir.Profiles, "p1.corrupt-*.json").Length);
    }

    [Fact]
    public void A_clean_profile_has_no_notice()
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        using (var a = FilePreferencesStore.OpenExclusive("p1", dir.Path)) { a.SetInt("Gold", 1); a.Save(); }
        using var b = FilePreferencesStore.OpenExclusive("p1", dir.Path);
        Assert.Null(b.LoadNotice);
    }

    [Fact]
    public void A_second_store_on_an_open_profile_is_refused_with_a_message_until_the_first_closes()
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        // Not in a using statement, because the test has to choose the moment at which the profile
        // is released.
        var first = FilePreferencesStore.OpenExclusive("p1", dir.Path);
        first.SetInt("Gold", 9);

        // The refusal must come as its own exception type, with a message that names the profile
        // and the option for choosing another.
        var e = Assert.Throws<ProfileInUseException>(() => FilePreferencesStore.OpenExclusive("p1", dir.Path));
        Assert.Contains("'p1'", e.Message);
        Assert.Contains("--profile NAME", e.Message);
        using (FilePreferencesStore.OpenExclusive("p2", dir.Path)) { } // another profile is free

        // The 9 is saved before Dispose, so the reopened store shows both that the hold is gone
        // and that the refused attempt did no harm to the data.
        first.Save();
        first.Dispose();
        using var again = FilePreferencesStore.OpenExclusive("p1", dir.Path);
        Assert.Equal(9, again.GetInt("Gold"));
    }

    [Fact]
    public void Two_stores_never_share_a_temp_file()
    {
        using var dir = new TempDir();
        // The plain constructor takes no exclusive hold, so two stores may point at one profile.
        // Separate temp names keep them from writing into each other's unfinished file.
        var a = new FilePreferencesStore("p1", dir.Path);
        var b = new FilePreferencesStore("p1", dir.Path);
        Assert.NotEqual(a.TempPath, b.TempPath);
        // Starting with the main file's full path puts the temp file in the same folder, so that
        // replacing the main file stays a rename within one volume.
        Assert.StartsWith(a.FilePath + ".", a.TempPath);
    }

    [Fact]
    public void A_failing_save_is_state_until_one_succeeds_and_retries_back_off()
    {
        // Declared before the host, so it is disposed after it and the folder still exists during
        // the shutdown save.
        using var dir = new TempDir();
        using var host = new HeadlessHost();
        Lanekeep.Engine.Services.PlatformServices.ProvideOffline(host, "p1", dir.Path);
        var store = (FilePreferencesStore)host.Services.Get<IPreferencesStore>();
        var flush = host.Module<PreferencesFlushModule>();
        Directory.CreateDirectory(store.FilePath); // a folder where the file should be

        Preferences.SetInt("Gold", 5);
        host.Step(0.1f);
        Assert.NotNull(store.SaveError);
        Assert.Equal(1, store.FailedSaves);
        host.RunFor(10f);
        // 1 + 2 + 4 s of waiting fit in ten seconds, so four attempts, not the hundred of a fixed short retry.
        Assert.InRange(store.FailedSaves, 3, 5);

        Directory.Delete(store.FilePath);
        // The fifth attempt is due about 15 seconds after the first, following an 8 second wait,
        // so it falls within these 20 seconds and finds the path free.
        host.RunFor(20f);
        Assert.Null(store.SaveError);
        Assert.Equal(0, store.FailedSaves);
        // Failed attempts are not counted in Saves, so one success leaves it at 1.
        Assert.Equal(1, flush.Saves);
        Assert.Equal(5, new FilePreferencesStore("p1", dir.Path).GetInt("Gold"));
    }

    /// <summary>
    /// The delay is 2 to the power of failures minus one, held at 30: four failures give 8 seconds,
    /// and six would give 32 but are capped. The case of 100 guards against overflow in the
    /// doubling.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0)]
    [InlineData(2, 2.0)]
    [InlineData(4, 8.0)]
    [InlineData(6, 30.0)]
    [InlineData(100, 30.0)]
    public void Retry_delay_doubles_up_to_a_ceiling(int failures, double seconds) =>
        Assert.Equal(seconds, PreferencesFlushModule.RetryDelay(failures));
}
