using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Battle;

/// <summary>A short puff of dust: grows a little, fades out, and goes back to its pool (or removes itself without one).</summary>
public sealed class DustPuff : Behaviour, IPooledPuff
{
    public float Duration = 0.45f;
    public float GrowTo = 1.4f;

    private float age;
    private SpriteRenderer? sprite;
    private PuffPool? pool;
    private Template? template;

    /// <summary>True while it waits in its pool: hidden and idle.</summary>
    public bool IsPooled { get; private set; }

    protected override void Start() => sprite ??= GetComponent<SpriteRenderer>();

    public void Play(PuffPool owner, Template from)
    {
        pool = owner;
        template = from;
        age = 0f;
        IsPooled = false;
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Enabled = true;
        Enabled = true;
        Apply(0f);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float t = Duration > 0f ? MathF.Min(age / Duration, 1f) : 1f;
        Apply(t);
        if (t < 1f) return;
        if (pool is null || template is null)
        {
            Destroy(GameObject);
            return;
        }
        Park();
        pool.Return(template, GameObject);
    }

    // Hidden rather than deactivated: it stays where it is until the next puff takes it.
    public void Park()
    {
        if (sprite is not null) sprite.Enabled = false;
        Enabled = false;
        IsPooled = true;
    }

    private void Apply(float t)
    {
        float s = 1f + (GrowTo - 1f) * t;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (sprite is not null) sprite.Color = Color.White.WithAlpha(1f - t);
    }
}
