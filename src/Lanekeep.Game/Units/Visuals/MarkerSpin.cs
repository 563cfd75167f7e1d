using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Units;

/// <summary>Bobs a status marker so a stunned or slowed unit catches the eye.</summary>
public sealed class MarkerSpin : Behaviour
{
    private float phase;
    private float baseY = float.NaN;

    public float Amplitude { get; set; } = 0.05f;

    public float Speed { get; set; } = 6f;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        if (float.IsNaN(baseY)) baseY = p.Y;
        phase += Time.DeltaTime * Speed;
        Transform.LocalPosition = p with { Y = baseY + MathF.Sin(phase) * Amplitude };
    }
}
