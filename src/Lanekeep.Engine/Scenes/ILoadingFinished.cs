namespace Lanekeep.Engine.Scenes;

/// <summary>Implemented by the first root object's component of a scene that wants to know when the loading screen has handed over.</summary>
public interface ILoadingFinished
{
    void OnFinishedLoading();
}
