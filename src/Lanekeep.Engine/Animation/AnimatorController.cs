namespace Lanekeep.Engine.Animation;

/// <summary>
/// A state machine shared by animators: parameters, states with clips, an entry state (the first added unless set)
/// and transitions. Any-state transitions are tested before those of the current state; the first that passes wins.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorTransition> transitions = new();
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private AnimatorTransition[][] byState = Array.Empty<AnimatorTransition[]>();
    private AnimatorTransition[] anyState = Array.Empty<AnimatorTransition>();
    private bool[] clockWatchers = Array.Empty<bool>();
    // Controllers may be shared by hosts on other threads: the tables are written before this is cleared, and a
    // reader that sees it cleared sees them.
    private volatile bool dirty = true;
    private string? entryState;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public string? EntryState
    {
        get => entryState ?? (states.Count > 0 ? states[0].Name : null);
        set => entryState = value;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (stateIndex.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip, speed) { Index = states.Count };
        stateIndex[name] = states.Count;
        states.Add(s);
        Edited();
        return s;
    }

    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        if (parameterIndex.ContainsKey(parameter.Name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{parameter.Name}'.", nameof(parameter));
        parameterIndex[parameter.Name] = parameters.Count;
        parameters.Add(parameter);
        Edited();
        return this;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type) => AddParameter(new AnimatorParameter(name, type));

    public AnimatorTransition AddTransition(AnimatorTransition transition)
    {
        transitions.Add(transition);
        Edited();
        return transition;
    }

    public int IndexOfState(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    public int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    internal AnimatorState StateAt(int index) => states[index];

    internal AnimatorParameter ParameterAt(int index) => parameters[index];

    internal int ParameterCount => parameters.Count;

    /// <summary>Bumped by every edit, so animators can tell their remembered transition test is still good.</summary>
    internal int Version { get; private set; }

    /// <summary>Whether a transition that may leave <paramref name="state"/> waits for an exit time.</summary>
    internal bool WatchesClock(int state) { Build(); return clockWatchers[state]; }

    private void Edited()
    {
        dirty = true;
        Version++;
    }

    internal AnimatorTransition[] AnyStateTransitions { get { Build(); return anyState; } }

    internal AnimatorTransition[] TransitionsFrom(int state) { Build(); return byState[state]; }

    /// <summary>Builds the transition tables now (they are otherwise built at the first test after an edit).</summary>
    public void Prepare() => Build();

    /// <summary>Resolves names to indices once after an edit, so the per-frame tests do no lookups.</summary>
    private void Build()
    {
        if (!dirty) return;
        var lists = new List<AnimatorTransition>[states.Count];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<AnimatorTransition>();
        var any = new List<AnimatorTransition>();
        foreach (var t in transitions)
        {
            t.ToIndex = IndexOfState(t.To);
            if (t.ToIndex < 0) throw new InvalidOperationException($"Controller '{Name}': transition to unknown state '{t.To}'.");
            var cps = new int[t.Conditions.Count];
            for (int c = 0; c < cps.Length; c++)
            {
                cps[c] = IndexOfParameter(t.Conditions[c].Parameter);
                if (cps[c] < 0) throw new InvalidOperationException($"Controller '{Name}': condition on unknown parameter '{t.Conditions[c].Parameter}'.");
            }
            t.ConditionParameters = cps;
            var types = new AnimatorParameterType[cps.Length];
            for (int c = 0; c < cps.Length; c++) types[c] = parameters[cps[c]].Type;
            t.ConditionTypes = types;
            if (t.From is null) { t.FromIndex = -1; any.Add(t); continue; }
            t.FromIndex = IndexOfState(t.From);
            if (t.FromIndex < 0) throw new InvalidOperationException($"Controller '{Name}': transition from unknown state '{t.From}'.");
            lists[t.FromIndex].Add(t);
        }
        byState = new AnimatorTransition[states.Count][];
        for (int i = 0; i < lists.Length; i++) byState[i] = lists[i].ToArray();
        anyState = any.ToArray();
        bool anyWatches = false;
        foreach (var t in anyState) anyWatches |= t.HasExitTime;
        clockWatchers = new bool[states.Count];
        for (int i = 0; i < lists.Length; i++)
        {
            bool watches = anyWatches;
            foreach (var t in byState[i]) watches |= t.HasExitTime;
            clockWatchers[i] = watches;
        }
        dirty = false;
    }
}
