namespace Lanekeep.Game.Data;

/// <summary>A profile key with the current mode's prefix ("Wave", "PVP", "PVZ"), built once per mode.</summary>
public sealed class ModeKey
{
    private readonly string wave;
    private readonly string pvp;
    private readonly string pvz;

    public ModeKey(string literal)
    {
        wave = SceneTypeEnum.Wave.GetName() + literal;
        pvp = SceneTypeEnum.PVP.GetName() + literal;
        pvz = SceneTypeEnum.PVZ.GetName() + literal;
    }

    /// <summary>The key of every mode.</summary>
    public IEnumerable<string> All => new[] { wave, pvp, pvz };

    public string Current => SceneMode.Current.GetName() switch
    {
        "Wave" => wave,
        "PVZ" => pvz,
        _ => pvp,
    };
}
