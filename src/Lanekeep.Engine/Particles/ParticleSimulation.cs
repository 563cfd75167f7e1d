using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Particles;

/// <summary>Steps every enabled particle system once per frame in <see cref="FramePhase.Animation"/>.</summary>
public sealed class ParticleSimulation : HostModule
{
    private readonly List<ParticleSystem> systems = new();
    private ParticleSystem[] pass = new ParticleSystem[32];

    public static ParticleSimulation Current => GameHost.Current.Module<ParticleSimulation>();

    public int Count => systems.Count;

    internal void Add(ParticleSystem s)
    {
        if (!systems.Contains(s)) systems.Add(s);
    }

    internal void Remove(ParticleSystem s) => systems.Remove(s);

    protected internal override void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Animation) return;
        int n = systems.Count;
        if (pass.Length < n) pass = new ParticleSystem[Math.Max(n, pass.Length * 2)];
        systems.CopyTo(pass);
        for (int i = 0; i < n; i++)
        {
            var s = pass[i];
            pass[i] = null!;
            if (s.IsActiveAndEnabled) s.Simulate(s.UseUnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime);
        }
    }
}
