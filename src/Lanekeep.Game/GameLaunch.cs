namespace Lanekeep.Game;

/// <summary>
/// How the game was started: a scene to open behind the loading screen instead of the cold start (null or 0: the
/// cold start), developer mode, and autoplay (the local side of every battle plays itself, to watch a match or record it).
/// </summary>
public sealed record GameLaunch(int? Scene = null, bool Dev = false, bool Autoplay = false, int? TutorialStep = null, float? EndBattleAfter = null, bool AutoQueue = false);
