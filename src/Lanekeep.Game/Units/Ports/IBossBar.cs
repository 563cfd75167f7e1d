using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Units;

/// <summary>A screen-space health bar lent to a unit that has none of its own (a boss).</summary>
public interface IBossBar
{
    /// <summary>The bar, or null when the mode has none to lend.</summary>
    FillBar? HijackBossFillBar();
}
