namespace Lanekeep.Game.Data;

/// <summary>The opponent shown on the versus screen and the battle banners.</summary>
public sealed class PlayerInfo
{
    /// <summary>Empty for the computer.</summary>
    public string UID { get; set; } = "";
    public string Name { get; set; } = "";

    /// <summary>0-based; shown plus one. A peer's value is clamped on the way in.</summary>
    public int Level
    {
        get => level;
        set => level = ProfileLimits.ClampLevel(value);
    }

    public int Trophies { get; set; }
    public float MaxHP { get; set; }

    private int level;
}
