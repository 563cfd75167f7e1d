/*
 * Holds the registered particle systems and steps them in the Animation phase, with scaled or
 * unscaled delta time as each one asks. A ParticleSystem adds itself in OnEnable and removes
 * itself in OnDisable.
 */
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Particles;

/// <summary>Steps every enabled particle system once per frame in <see cref="FramePhase.Animation"/>.</summary>
public sealed class ParticleSimulation : HostModule
{
    /// <summary>
    /// Captures nothing and is kept in a field, so no delegate is allocated per frame.
    /// </summary>
    private static readonly Action<ParticleSystem, int> Step = static (s, _) =>
    {
        if (s.IsActiveAndEnabled) s.Simulate(s.UseUnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime);
    };

    private readonly UpdateList<ParticleSystem> systems = new();

    public static ParticleSimulation Current => GameHost.Current.Module<ParticleSimulation>();

    public int Count => systems.Count;

    internal void Add(ParticleSystem s) => systems.Add(s);

    internal void Remove(ParticleSystem s) => systems.Remove(s);

    protected internal override void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.Animation) systems.ForEach(0, Step);
    }
}
