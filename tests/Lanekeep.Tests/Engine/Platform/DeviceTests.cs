/*
 * Checks the headless device: which links it agrees to open, how its id is made and kept, and that
 * quitting is only recorded. Each test builds a HeadlessDevice over a MemoryPreferencesStore, and
 * two devices share a store only where persistence is being shown. Tests that look at the log or
 * the id create a HeadlessHost first and dispose it at the end.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Tests.Engine.Platform;

public class DeviceTests
{
    [Theory]
    [InlineData("https://example.com/store?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void OpenUrl_OnlyOpensAbsoluteWebLinks(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var device = new HeadlessDevice(new MemoryPreferencesStore());
        Assert.Equal(opened, device.OpenUrl(url));
        // A refused link must not reach OpenedUrls either, so the count is checked along with the
        // return value.
        Assert.Equal(opened ? 1 : 0, device.OpenedUrls.Count);
        Assert.Equal(!opened, host.Log.Contains("Refused to open link"));
    }

    [Fact]
    public void DeviceId_IsMadeOnce_AndKeptInThePreferences()
    {
        using var host = new HeadlessHost();
        var store = new MemoryPreferencesStore();
        string id = new HeadlessDevice(store).DeviceId;

        Assert.Equal(32, id.Length);
        Assert.Equal(id, store.GetString(DeviceBase.DeviceIdKey));
        // A second device over the same store must read the id back rather than make one; a device
        // over an empty store gets a different id.
        Assert.Equal(id, new HeadlessDevice(store).DeviceId);
        Assert.NotEqual(id, new HeadlessDevice(new MemoryPreferencesStore()).DeviceId);
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("has spaces in it ok")]
    [InlineData("../../../../etc/passwd")]
    public void MalformedStoredDeviceId_IsReplaced(string stored)
    {
        using var host = new HeadlessHost();
        var store = new MemoryPreferencesStore();
        store.SetString(DeviceBase.DeviceIdKey, stored);
        // The store already holds a value here, so finding one is not enough: it must also be well
        // formed, and the replacement must be written back under the same key.
        string id = new HeadlessDevice(store).DeviceId;
        Assert.NotEqual(stored, id);
        Assert.Equal(id, store.GetString(DeviceBase.DeviceIdKey));
    }

    [Fact]
    public void Quit_IsRecorded()
    {
        var device = new HeadlessDevice(new MemoryPreferencesStore());
        Assert.False(device.QuitRequested);
        device.Quit();
        Assert.True(device.QuitRequested);
        Assert.Equal(1, device.QuitCalls);
    }
}
