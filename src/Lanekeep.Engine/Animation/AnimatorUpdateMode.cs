namespace Lanekeep.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops at time scale 0.</summary>
    Normal,

    /// <summary>Real time: runs on while the game is paused (menus, tutorial panels).</summary>
    UnscaledTime,
}
