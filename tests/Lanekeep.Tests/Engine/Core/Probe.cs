/*
 * Turns hooks into text entries whose order a test can compare with an expected list.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Tests.Engine.Core;

/// <summary>A behaviour that writes each hook it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string>? Journal { get; set; }
    /// <summary>
    /// Static, so entries from probes without their own journal pile up here across tests.
    /// </summary>
    public static List<string> Shared { get; } = new();
    public string Tag2 { get; set; } = "";

    /// <summary>
    /// Name is read when the hook runs; "Unit" with Tag2 "x" gives "Unitx.Awake".
    /// </summary>
    private void Note(string hook) => (Journal ?? Shared).Add($"{Name}{Tag2}.{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");
}
