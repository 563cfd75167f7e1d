using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Platform;

/// <summary>The device of tests and tools: it records quits and opened links instead of acting on them.</summary>
public sealed class HeadlessDevice : DeviceBase
{
    private readonly List<string> openedUrls = new();

    public HeadlessDevice(IPreferencesStore store) : base(store)
    {
    }

    /// <summary>Offline by default; tests set it to simulate a network.</summary>
    public Reachability SimulatedReachability { get; set; } = Reachability.NotReachable;

    public override Reachability Reachability => SimulatedReachability;

    public override string Platform => "Headless";

    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public int QuitCalls { get; private set; }

    protected override void OnQuit() => QuitCalls++;

    protected override bool Launch(Uri uri)
    {
        openedUrls.Add(uri.AbsoluteUri);
        return true;
    }
}
