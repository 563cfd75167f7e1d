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
}
