namespace Lanekeep.Engine.Animation;

/// <summary>
/// A move to <see cref="To"/> from <see cref="From"/> (null = from any state) when every condition holds and, with
/// an exit time, once the source state's normalized time reached <see cref="ExitTime"/>. <see cref="Duration"/> is
/// the cross-fade in seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ConditionArray = conditions;
    }

    public string? From { get; }

    public string To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    public bool HasExitTime { get; init; }

    /// <summary>Normalized time of the source state (1 = end of its first pass).</summary>
    public float ExitTime { get; init; } = 1f;

    public float Duration { get; init; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }

    internal int FromIndex { get; set; } = -1;
    internal int ToIndex { get; set; } = -1;
    internal int[] ConditionParameters { get; set; } = Array.Empty<int>();

    // The conditions as given, and their parameters' types, for the per-frame test without interface calls.
    internal AnimatorCondition[] ConditionArray { get; }

    internal AnimatorParameterType[] ConditionTypes { get; set; } = Array.Empty<AnimatorParameterType>();
}
