using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Toolkit;

/// <summary>Shows its object only from <see cref="UnlockLevel"/> on (castle decorations that come with levels).</summary>
public sealed class LevelUnlockManager : Behaviour
{
    public int UnlockLevel;

    public void Evaluate(int level) => GameObject.SetActive(level >= UnlockLevel);
}
