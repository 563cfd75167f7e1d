namespace Lanekeep.Game.Data;

/// <summary>The values of the "CharacterState" animation parameter (the first five) and of a unit's effect state.</summary>
public static class CharacterStates
{
    public const int Appear = -1;
    public const int Idle = 0;
    public const int Walk = 1;
    public const int Attack = 2;
    public const int Death = 3;
    public const int Slowed = 1;
    public const int Stunned = 2;
}
