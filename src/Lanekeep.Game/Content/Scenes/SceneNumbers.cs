namespace Lanekeep.Game.Content.Scenes;

/// <summary>Scene numbers beyond the game's four: developer scenes, opened with --scene and --dev.</summary>
public static class SceneNumbers
{
    public const int Showcase = 10;
    public const int UnitSandbox = 11;
    public const int AbilitySandbox = 12;

    /// <summary>The sandboxes and the menu's views, by number, as the help text names them.</summary>
    public static readonly (int Scene, string Title)[] DeveloperScenes =
    {
        (Showcase, "engine showcase"), (UnitSandbox, "unit sandbox"), (AbilitySandbox, "ability sandbox"),
        (MainMenuScene.ModesView, "menu modes screen"), (MainMenuScene.LeaderboardView, "menu leaderboard"),
        (MainMenuScene.NameView, "menu name dialog"), (MainMenuScene.SettingsView, "menu settings"),
        (MainMenuScene.FlightView, "menu reward flight"),
    };

    public static bool IsDeveloperScene(int scene) => TitleOf(scene) is not null;

    public static string? TitleOf(int scene)
    {
        foreach (var (number, title) in DeveloperScenes)
            if (number == scene) return title;
        return null;
    }
}
