namespace Lanekeep.Engine.Hosting;

/// <summary>The points in a frame where host modules (input, animation, layout, storage) run.</summary>
public enum FramePhase
{
    /// <summary>After the main-thread queue, before Start and Update: pointer and key events.</summary>
    Input,

    /// <summary>After Update and the timed sequences: animators, particles, trails.</summary>
    Animation,

    /// <summary>After LateUpdate: layout, camera.</summary>
    Layout,

    /// <summary>Very last, after destruction: flushing stores, bookkeeping.</summary>
    EndOfFrame,
}
