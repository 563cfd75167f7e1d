namespace Lanekeep.Engine.Animation;

/// <summary>What a clip track drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    Rotation,

    /// <summary>Alpha of the target's sprite renderer colour.</summary>
    Alpha,

    /// <summary>The target's sprite renderer sprite; stepped, not blended.</summary>
    Sprite,
}
