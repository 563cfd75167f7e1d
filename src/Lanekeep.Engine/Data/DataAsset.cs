namespace Lanekeep.Engine.Data;

/// <summary>
/// An authored record loaded with the game and shared by everything that reads it; its name is fixed when it is made.
/// Each host gets fresh copies, so tests never see another test's changes.
/// </summary>
public abstract class DataAsset
{
    public string AssetName { get; init; } = "";
}
