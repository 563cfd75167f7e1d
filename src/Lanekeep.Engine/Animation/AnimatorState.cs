namespace Lanekeep.Engine.Animation;

/// <summary>A state of a controller: a clip played at <see cref="Speed"/>, optionally times a float parameter.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; set; }

    /// <summary>Name of a float parameter multiplying the speed (attack rate, slows); null for none.</summary>
    public string? SpeedParameter { get; set; }

    internal int Index { get; set; }

    private string? resolvedSpeedParameter;
    private int speedParameterIndex = -1;

    // Parameters are only ever added, so a name once found keeps its index; a missing one is looked up again.
    internal int SpeedParameterIndex(AnimatorController controller)
    {
        var name = SpeedParameter;
        if (name is null) return -1;
        if (!ReferenceEquals(name, resolvedSpeedParameter) || speedParameterIndex < 0)
        {
            speedParameterIndex = controller.IndexOfParameter(name);
            resolvedSpeedParameter = name;
        }
        return speedParameterIndex;
    }
}
