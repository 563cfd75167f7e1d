namespace Lanekeep.Game;

/// <summary>How the game was started: a scene to open directly (while the loading scene and menu do not exist), developer mode.</summary>
public sealed record GameLaunch(int? Scene = null, bool Dev = false);
