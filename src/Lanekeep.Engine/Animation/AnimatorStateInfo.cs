namespace Lanekeep.Engine.Animation;

/// <summary>
/// Where an animator stands. <see cref="NormalizedTime"/> counts passes through the clip: 0.5 is halfway through the
/// first, 2.25 a quarter into the third (looping clips), and it passes 1 on a finished one-shot clip.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Time)
{
    public bool IsName(string name) => Name == name;
}
