namespace Lanekeep.Game;

/// <summary>
/// How the game was started: a scene to open directly (while the loading scene and menu do not exist), developer
/// mode, and autoplay (the local side of every battle plays itself, to watch a match or record it).
/// </summary>
public sealed record GameLaunch(int? Scene = null, bool Dev = false, bool Autoplay = false, int? TutorialStep = null);
