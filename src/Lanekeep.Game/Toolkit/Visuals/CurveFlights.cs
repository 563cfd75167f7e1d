using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// Runs a bounded set of <see cref="CurveMover"/> reward flights on real time (they finish while the game is
/// paused) and removes each icon on arrival. However large a gain, no more than <see cref="MaxFlights"/> icons fly.
/// </summary>
public sealed class CurveFlights : Behaviour
{
    /// <summary>The icon each flight makes.</summary>
    public Template? Icon;

    /// <summary>The most icons in the air at once.</summary>
    public int MaxFlights = 10;

    /// <summary>Progress per second of each flight (2 is half a second).</summary>
    public float MoveSpeed = 2f;

    /// <summary>How far the curve bows out to its side.</summary>
    public float MaxOffset = 1.5f;

    /// <summary>Where icons are made; none for the scene root.</summary>
    public Transform? IconParent;

    private readonly List<CurveMover> flights = new();
    private Action<CurveMover>? arrival;

    /// <summary>Icons in the air now.</summary>
    public int ActiveCount => flights.Count;

    /// <summary>The flights in the air, oldest first.</summary>
    public IReadOnlyList<CurveMover> Flights => flights;

    /// <summary>Flies one icon per unit of <paramref name="gainedAmount"/>, as many as room allows; each arrival calls <paramref name="onArrive"/>. Returns the number launched.</summary>
    public int Launch(Vector2 start, Vector2 end, int gainedAmount, Action<CurveMover>? onArrive = null)
    {
        if (Icon is null) return 0;
        int count = CurveMover.IconCount(gainedAmount, MaxFlights - flights.Count);
        arrival = onArrive;
        for (int i = 0; i < count; i++) flights.Add(new CurveMover(Icon, start, end, MoveSpeed, MaxOffset, arrival, IconParent));
        return count;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < flights.Count; i++) flights[i].Update(dt);
        // Drop the arrived in one sweep, keeping the order of the rest.
        int kept = 0;
        for (int i = 0; i < flights.Count; i++)
        {
            var f = flights[i];
            if (f.Arrived) { f.CleanUp(); continue; }
            flights[kept++] = f;
        }
        if (kept < flights.Count) flights.RemoveRange(kept, flights.Count - kept);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < flights.Count; i++) flights[i].CleanUp();
        flights.Clear();
    }
}
