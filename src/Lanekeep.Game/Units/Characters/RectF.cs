namespace Lanekeep.Game.Units;

/// <summary>An axis-aligned rectangle: minimum corner and size, in world units.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;
}
