using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Units.Projectiles;

/// <summary>An impact puff: pops out, fades, and goes back to its pool.</summary>
public sealed class PooledEffect : Behaviour
{
    private readonly List<SpriteRenderer> renderers = new(2);
    private float age;

    public float Lifetime { get; set; } = 0.35f;

    internal EffectPool? Pool { get; set; }

    internal string Key { get; set; } = "";

    internal float BaseScale { get; set; } = 1f;

    /// <summary>True while it waits in its pool; it stays active, hidden and idle.</summary>
    public bool IsPooled { get; private set; }

    internal void Restart()
    {
        age = 0f;
        IsPooled = false;
        renderers.Clear();
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) if (renderers[i] != null) renderers[i].Enabled = true;
        Enabled = true;
        Apply();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= Lifetime)
        {
            Park();
            Pool?.Return(this);
            return;
        }
        Apply();
    }

    // Hidden rather than deactivated: switching activity costs the engine an allocation per change.
    internal void Park()
    {
        if (renderers.Count == 0) GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) if (renderers[i] != null) renderers[i].Enabled = false;
        Enabled = false;
        IsPooled = true;
    }

    private void Apply()
    {
        float u = Lifetime > 0f ? Math.Clamp(age / Lifetime, 0f, 1f) : 1f;
        // Out-back pop in the first third, then a slow swell while it fades.
        float pop = u < 0.3f ? 0.6f + 0.6f * MathF.Sin(u / 0.3f * MathF.PI * 0.5f) * 1.1f : 1.25f + 0.25f * (u - 0.3f);
        float s = BaseScale * pop;
        Transform.LocalScale = new Vector3(s, s, s);
        float alpha = u < 0.4f ? 1f : 1f - (u - 0.4f) / 0.6f;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] != null) renderers[i].Color = renderers[i].Color.WithAlpha(alpha);
    }
}
