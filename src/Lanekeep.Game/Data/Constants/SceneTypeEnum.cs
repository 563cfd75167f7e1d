namespace Lanekeep.Game.Data;

/// <summary>The mode the running scene plays.</summary>
public enum SceneTypeEnum
{
    Wave = 0,
    PVP = 1,
    PVPUpgrade = 2,
    None = 3,
    PVZ = 4,
}

public static class SceneTypeEnumExtensions
{
    /// <summary>The per-mode profile key prefix: the battle, upgrade screen, menus and loading share "PVP".</summary>
    public static string GetName(this SceneTypeEnum sceneType) => sceneType switch
    {
        SceneTypeEnum.Wave => "Wave",
        SceneTypeEnum.PVZ => "PVZ",
        _ => "PVP",
    };
}
