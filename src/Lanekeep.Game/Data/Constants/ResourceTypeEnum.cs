namespace Lanekeep.Game.Data;

/// <summary>Resource kinds; the spent-resource popups take the same numbers as a plain int.</summary>
public enum ResourceTypeEnum
{
    Gold = 0,
    Emeralds = 1,
}
