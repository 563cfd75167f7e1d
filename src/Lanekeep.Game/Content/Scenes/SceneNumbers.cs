namespace Lanekeep.Game.Content.Scenes;

/// <summary>Scene numbers beyond the game's four: developer scenes reachable with --scene.</summary>
public static class SceneNumbers
{
    public const int Showcase = 10;
    public const int UnitSandbox = 11;
    public const int AbilitySandbox = 12;
}
