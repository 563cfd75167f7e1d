namespace Lanekeep.Engine.Events;

/// <summary>A bindable callback list with no argument (button clicks, scene bindings).</summary>
public sealed class GameEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // Listeners may unbind themselves while being called.
        var snapshot = listeners.Count == 1 ? null : listeners.ToArray();
        if (snapshot is null) { if (listeners.Count == 1) listeners[0](); return; }
        foreach (var l in snapshot) l();
    }
}

/// <summary>A bindable callback list with one argument (toggles, sliders, input fields).</summary>
public sealed class GameEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) l(value);
    }
}
