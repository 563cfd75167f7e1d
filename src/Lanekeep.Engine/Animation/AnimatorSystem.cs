using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Animation;

/// <summary>Advances every enabled animator once per frame in <see cref="FramePhase.Animation"/>.</summary>
public sealed class AnimatorSystem : HostModule
{
    private readonly List<Animator> animators = new();
    private Animator[] pass = new Animator[64];

    public static AnimatorSystem Current => GameHost.Current.Module<AnimatorSystem>();

    public int Count => animators.Count;

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    protected internal override void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Animation) return;
        // Events may enable, disable or destroy animators: walk a copy.
        int n = animators.Count;
        if (pass.Length < n) pass = new Animator[Math.Max(n, pass.Length * 2)];
        animators.CopyTo(pass);
        for (int i = 0; i < n; i++)
        {
            var a = pass[i];
            pass[i] = null!;
            if (a.IsActiveAndEnabled) a.Advance();
        }
    }
}
