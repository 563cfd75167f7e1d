namespace Lanekeep.Game.Units;

/// <summary>A clip to play and the real-time delay before the next one, for clip sequences.</summary>
public sealed record AnimationClipDetails(string ClipName, float DelayDuration);
