namespace Lanekeep.Engine.Scenes;

/// <summary>Progress of a scene load or unload; completes on a later frame, never inside the call that asked for it.</summary>
public sealed class SceneLoadOperation
{
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false, a load stops at 0.9 progress and waits; the loading screen uses this to hold the hand-over.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public Scene? Scene { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
