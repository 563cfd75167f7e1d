namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// Where things stand on the portrait field, in world units for the own side (the opponent's side is the same
/// with y negated). The field is 10.8 × 19.2 units, symmetric about y = 0.
/// </summary>
public static class BattleLayout
{
    public const float FieldWidth = 10.8f, FieldHeight = 19.2f;
    public const float CameraSize = 9.6f;

    public static readonly float[] LaneX = { -3f, 0f, 3f };

    /// <summary>Half the width units may use: the outer lanes plus room to step aside, inside the field's edge.</summary>
    public const float MaxXPoint = 4.5f;

    public const float CastleY = -7.6f;
    public const float BalconyY = -5.5f;
    public const float BaseLineY = -6.4f;
    public const float LaneStartY = -5.6f;
    public const float ArcherY = -6.1f;
    public const float TowerY = -4.1f;
    public static readonly float[] TowerX = { -1.5f, 1.5f };

    /// <summary>Three hero slots per lane: two side by side and one further forward.</summary>
    public static readonly (float dx, float y)[] HeroSlotOffsets = { (-0.65f, -3.2f), (0.65f, -3.2f), (0f, -2.1f) };

    /// <summary>Empty-place markers are drawn a little smaller than their art so neighbouring slots do not touch.</summary>
    public const float MarkerScale = 0.72f;

    public const int ArcherCount = 10;
    public const float ArcherSpacing = 0.8f;
}
