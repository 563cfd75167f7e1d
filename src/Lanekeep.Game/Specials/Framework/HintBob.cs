using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Specials;

/// <summary>Makes the hand hint press down and lift again, on real time so it moves in slow motion too.</summary>
public sealed class HintBob : Behaviour
{
    private Vector3 rest;
    private bool hasRest;

    public float Amplitude { get; set; } = 0.25f;

    public float Period { get; set; } = 0.9f;

    protected override void OnEnable()
    {
        if (!hasRest)
        {
            rest = Transform.LocalPosition;
            hasRest = true;
        }
    }

    protected override void Update()
    {
        float t = Time.RealTime % Period / Period;
        float dip = MathF.Sin(t * MathF.PI * 2f) * Amplitude;
        Transform.LocalPosition = rest + new Vector3(0f, dip, 0f);
    }
}
