using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Battle;

/// <summary>A short puff of dust: grows a little, fades out, and removes itself.</summary>
public sealed class DustPuff : Behaviour
{
    public float Duration = 0.45f;
    public float GrowTo = 1.4f;

    private float age;
    private SpriteRenderer? sprite;

    protected override void Start() => sprite = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        age += Time.DeltaTime;
        float t = Duration > 0f ? MathF.Min(age / Duration, 1f) : 1f;
        float s = 1f + (GrowTo - 1f) * t;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (sprite is not null) sprite.Color = Color.White.WithAlpha(1f - t);
        if (t >= 1f) Destroy(GameObject);
    }
}
