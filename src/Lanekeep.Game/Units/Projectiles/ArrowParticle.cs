/*
 * Once StartMoving has been called, rewrites the height of the live particles each frame, blending
 * from the object's own Y to a moving target by OffsetCurve over each particle's age. Update
 * copies the particles into a reused buffer, changes only Y there and writes them back. With no
 * particle system on the object, just YPosition advances.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Units.Projectiles;

/// <summary>Moves the particles of a falling-arrows effect along an authored drop while the volley sweeps up the field.</summary>
public sealed class ArrowParticle : Behaviour
{
    private ParticleSystem? attachedParticle;
    private Particle[] buffer = new Particle[64];

    public Curve OffsetCurve { get; set; } = Curve.Linear();

    /// <summary>A tilt about the x axis over the particle's age; a 2-D draw does not show it, so it is carried only.</summary>
    public Curve RotationCurve { get; set; } = Curve.Constant(0f);

    public float StartTime { get; private set; }

    public float FinalYOffset { get; set; }

    public bool CanMove { get; private set; }

    public float MoveSpeed { get; set; }

    public float YPosition { get; private set; }

    protected override void Awake() => attachedParticle = GetComponent<ParticleSystem>();

    public void StartMoving()
    {
        CanMove = true;
        StartTime = Time.GameTime;
        YPosition = Transform.Position.Y;
    }

    public float GetYPositionAtTime(float time) => YPosition + MoveSpeed * time;

    protected override void Update()
    {
        if (!CanMove) return;
        var ps = attachedParticle;
        if (ps != null)
        {
            int n = ps!.ParticleCount;
            // Grows to at least double and never shrinks, so a rising count seldom allocates: 65
            // particles turn 64 slots into 128, while 200 give exactly 200.
            if (buffer.Length < n) buffer = new Particle[Math.Max(n, buffer.Length * 2)];
            n = ps.GetParticles(buffer);
            float baseY = Transform.Position.Y;
            float now = Time.GameTime;
            for (int i = 0; i < n; i++)
            {
                ref var p = ref buffer[i];
                float life = p.StartLifetime;
                float age = life - p.RemainingLifetime;
                // A particle with no lifetime counts as fully aged, which avoids dividing by zero.
                float u = life > 0f ? age / life : 1f;
                float to = FinalYOffset + YPosition + MoveSpeed * (now - StartTime - age);
                float k = OffsetCurve.Evaluate(u);
                // A curve value of 0 keeps the particle at the object's height and 1 puts it on
                // the target; with baseY 10, to 2 and k 0.5 it lands at 6.
                p.Position.Y = baseY + (to - baseY) * k;
                if (u >= 0.995f) Log.Write("Particle dead");
            }
            ps.SetParticles(buffer, n);
        }
        YPosition += MoveSpeed * Time.DeltaTime;
    }
}
