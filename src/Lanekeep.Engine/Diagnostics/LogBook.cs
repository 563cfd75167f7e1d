namespace Lanekeep.Engine.Diagnostics;

/// <summary>The lines one host has logged, kept for tests and the developer overlay, and passed to sinks.</summary>
public sealed class LogBook
{
    private const int DefaultCapacity = 5000;

    // Made at full size: a battle's developer lines would otherwise grow it now and then mid-frame.
    private readonly List<string> lines = new(DefaultCapacity);
    private readonly object gate = new();
    private int capacity = DefaultCapacity;

    public int Capacity
    {
        get => capacity;
        set
        {
            capacity = value;
            lock (gate) lines.EnsureCapacity(Math.Max(value, 0));
        }
    }

    /// <summary>Every line, whatever its level.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Every line with its level, for sinks that filter.</summary>
    public event Action<LogLevel, string>? EntryWritten;

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public void Write(string line, LogLevel level = LogLevel.Info)
    {
        lock (gate)
        {
            if (lines.Count >= Capacity) lines.RemoveRange(0, Capacity / 4);
            lines.Add(line);
        }
        LineWritten?.Invoke(line);
        EntryWritten?.Invoke(level, line);
    }

    public bool Contains(string fragment)
    {
        lock (gate)
            foreach (var l in lines) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
