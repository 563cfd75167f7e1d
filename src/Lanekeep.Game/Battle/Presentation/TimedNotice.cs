using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Battle;

/// <summary>
/// A notice that pops in when shown and hides itself after <see cref="Duration"/> seconds of real time.
/// Hiding and showing again restarts it.
/// </summary>
public sealed class TimedNotice : Behaviour
{
    public float Duration = 1.6f;
    public float PopScale = 1.3f;
    public float PopSeconds = 0.12f;

    private float shownFor;

    public float ShownFor => shownFor;

    protected override void OnEnable()
    {
        shownFor = 0f;
        Transform.LocalScale = new Vector3(PopScale, PopScale, 1f);
    }

    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        float k = PopSeconds > 0f ? Math.Clamp(shownFor / PopSeconds, 0f, 1f) : 1f;
        float s = PopScale + (1f - PopScale) * k;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (shownFor >= Duration) GameObject.SetActive(false);
    }

    /// <summary>Hides, then shows, so the presentation plays from its start.</summary>
    public void Restart()
    {
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }
}
