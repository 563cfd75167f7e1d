namespace Lanekeep.Engine.Rendering;

/// <summary>
/// A number added to the sorting order of every renderer that follows it (<see cref="Renderer.FollowOffset"/>):
/// a character whose parts sort by its depth changes one number when it moves, not the order of each part.
/// </summary>
public sealed class SortOffset
{
    /// <summary>Added (wrapping, as int addition does) to the base order of each follower.</summary>
    public int Value { get; set; }

    /// <summary>How many followers let go of it since this was last cleared: their order was set directly.</summary>
    public int Released { get; internal set; }

    /// <summary>Forgets the released count once the owner has brought every part back.</summary>
    public void ClearReleased() => Released = 0;
}
