namespace Lanekeep.Engine.Animation;

/// <summary>
/// A call to <see cref="FunctionName"/> at <see cref="Time"/> seconds of a clip. The receiving method takes no
/// parameter or one string, int or float, which gets the matching parameter here.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName)
{
    public string StringParameter { get; init; } = "";
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
}
