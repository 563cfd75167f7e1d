using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Toolkit;

/// <summary>Moves its object side to side, turning back at ±maxX (a bouncing tornado).</summary>
public sealed class HorizontalMovement : Behaviour
{
    /// <summary>True while moving right.</summary>
    public bool direction = true;

    /// <summary>Raised with the new direction when it turns, and once at first run.</summary>
    public GameEvent<bool> OnDirectionChanged { get; } = new();

    /// <summary>Its spin is mirrored when the movement turns.</summary>
    public ParticleSystem? TrailParticle;

    protected override void Start() => OnDirectionChanged.Invoke(direction);

    /// <summary>Moves by one frame at <paramref name="sideMoveSpeed"/>, turning back past |<paramref name="maxX"/>|.</summary>
    public void UpdatePosition(float sideMoveSpeed, float maxX)
    {
        var local = Transform.LocalPosition;
        float x = local.X + Time.DeltaTime * sideMoveSpeed * (direction ? 1f : -1f);
        float limit = MathF.Abs(maxX);
        if (MathF.Abs(x) > limit)
        {
            direction = !direction;
            OnDirectionChanged.Invoke(direction);
            x = Math.Clamp(x, -limit, limit);
            if (TrailParticle is not null)
            {
                Log.Write("Switiching rotation");
                var spin = TrailParticle.StartRotation;
                TrailParticle.StartRotation = new FloatRange(-spin.Max, -spin.Min);
            }
        }
        Transform.LocalPosition = new Vector3(x, local.Y, 0f);
    }
}
