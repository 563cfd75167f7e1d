namespace Lanekeep.Engine.Data;

/// <summary>
/// An authored record loaded with the game, shared and mutable at run time (changes last for the run).
/// Each host gets fresh copies, so tests never see another test's changes.
/// </summary>
public abstract class DataAsset
{
    public string AssetName { get; set; } = "";
}
