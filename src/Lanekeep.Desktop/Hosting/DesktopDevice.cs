using System.Diagnostics;
using System.Net.NetworkInformation;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Desktop.Hosting;

/// <summary>Device facts of the desktop: links open in the system browser, reachability from the network stack.</summary>
public sealed class DesktopDevice(IPreferencesStore store) : DeviceBase(store)
{
    public override Reachability Reachability
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable() ? Reachability.ViaLocalArea : Reachability.NotReachable; }
            catch (NetworkInformationException) { return Reachability.NotReachable; }
        }
    }

    public override string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    protected override bool Launch(Uri uri)
    {
        try
        {
            // The base class only lets absolute http and https links through.
            using var p = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Lanekeep.Engine.Diagnostics.Log.Write($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
