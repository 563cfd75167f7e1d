using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Animation;

/// <summary>Advances every enabled animator once per frame in <see cref="FramePhase.Animation"/>.</summary>
public sealed class AnimatorSystem : HostModule
{
    private readonly UpdateList<Animator> animators = new();

    public static AnimatorSystem Current => GameHost.Current.Module<AnimatorSystem>();

    public int Count => animators.Count;

    /// <summary>Room for <paramref name="count"/> animators in the pass (objects built ahead of use).</summary>
    public void Reserve(int count) => animators.Reserve(count);

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    protected internal override void OnPhase(FramePhase phase)
    {
        // Events may enable, disable or destroy animators; the list copes with that without a copy.
        if (phase != FramePhase.Animation) return;
        // The frame's times are fixed once it began; read them once for every animator.
        var clocks = Host.Clocks;
        var step = new AdvanceStep { Scaled = clocks.DeltaTime, Unscaled = clocks.UnscaledDeltaTime };
        animators.ForEach(ref step);
    }

    private struct AdvanceStep : IUpdateStep<Animator>
    {
        public float Scaled, Unscaled;

        public readonly void Step(Animator a)
        {
            if (a.Steps) a.Advance(Scaled, Unscaled);
        }
    }
}
