using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each frame (in the animation phase) it takes the first
/// passing transition, advances the current state's clip and fires the clip's events whose time the clip passed
/// this frame (previous &lt; t ≤ now; an event at 0 fires on entering). Re-enabling restarts from the entry state
/// with default parameters. Unknown parameters and states are ignored (logged once).
/// </summary>
public sealed class Animator : Behaviour
{
    // Frame times are floats; a tiny slack keeps an event at 0.5 s in the 30th frame of 1/60 s however they add up.
    private const double Slack = 1e-5;
    private const int MaxLoopsPerFrame = 1000;

    private AnimatorController? controller;
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private bool[] bools = Array.Empty<bool>();
    // Made on first use: most animators never warn, and receivers are only gathered when the components change.
    private HashSet<string>? warnedParameters, warnedStates, warnedEvents;
    private List<Behaviour>? receivers;
    // The length of the parameter arrays, read every frame without touching them.
    private int parameterCount;
    // Who receives each event name, kept until this object's components change.
    private EventReceivers[] eventReceivers = Array.Empty<EventReceivers>();
    // The objects the tracks' paths name, found again once anything below this object joined, left, moved or
    // was renamed (its transform's tree version), or when the one found was destroyed. Two in fields (the game's
    // clips drive at most two paths), more in the overflow.
    private Binding bound0, bound1;
    private Binding[] boundMore = Array.Empty<Binding>();
    private int boundCount;
    private int boundVersion;
    // The renderers of the (at most two) objects whose alpha or sprite the clips drive.
    private Transform? rendererTargetA, rendererTargetB;
    private SpriteRenderer? rendererA, rendererB;

    // The transition test only reads the parameters, the state and (with an exit time) the clock: while none of
    // them changed since a test that found nothing, it finds nothing again.
    private int parameterVersion;
    private bool transitionsQuiet;
    private int quietState, quietParameters, quietController;

    // What the last learning pass showed (see PartsUntouched): its clip, whose lone tracks that hold one value
    // wrote nothing (null when that is not known), the tracks still to apply, the sample time of the last pass and
    // whether at that time no lone track changed anything; and the parts the clip writes with their write counters
    // after the last pass. Two parts in fields (the game's clips write at most two), more in the overflow.
    private AnimationClip? steadyClip;
    private int steadyTrackCount, steadyTree, steadyEdits;
    private int[] steadyMoving = Array.Empty<int>();
    private float steadyTime;
    private bool steadyAll;
    private PartMark part0, part1;
    private PartMark[] partsMore = Array.Empty<PartMark>();
    private int partCount;

    private int current = -1;
    // The state at `current` of the controller, kept from entering it: the step reads it every frame.
    private AnimatorState? currentState;
    private double time;
    private bool fresh;
    private int previous = -1;
    private double previousTime;
    private float fadeElapsed;
    private float fadeDuration;
    private int version;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            if (IsActiveAndEnabled) Restart();
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    public bool IsInTransition => previous >= 0;

    public string? CurrentStateName => current >= 0 ? controller!.StateAt(current).Name : null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo()
    {
        if (controller is null || current < 0) return new AnimatorStateInfo("", 0f, 0f, false, 0f);
        var s = controller.StateAt(current);
        float length = s.Clip?.Length ?? 0f;
        float normalized = length > 0f ? (float)(time / length) : (time > 0 ? 1f : 0f);
        return new AnimatorStateInfo(s.Name, normalized, length, s.Clip?.Loop ?? false, (float)time);
    }

    protected internal override void OnEnable()
    {
        AnimatorSystem.Current.Add(this);
        Restart();
    }

    protected internal override void OnDisable()
    {
        Host.Module<AnimatorSystem>().Remove(this);
        current = -1;
        previous = -1;
        steadyClip = null;
    }

    private static GameHost Host => GameHost.Current;

    // This object's transform, kept here: the step reads it every frame, and the object itself is otherwise not
    // touched by it.
    private Transform? root;

    private Transform Root => root ??= Transform;

    // Whether the step runs: the pass holds only animators whose OnEnable ran and whose OnDisable did not, and
    // every way of stopping one (disabling, hiding its object or an ancestor, destroying) runs OnDisable before
    // anything else steps, so this reads the animator's own flags rather than its object's.
    internal bool Steps => Enabled && !destroyed;

    private void Restart()
    {
        var c = controller;
        current = -1;
        previous = -1;
        steadyClip = null;
        if (c is null) return;
        int n = c.Parameters.Count;
        if (floats.Length != n) { floats = new float[n]; ints = new int[n]; bools = new bool[n]; }
        parameterCount = n;
        for (int i = 0; i < n; i++)
        {
            var p = c.ParameterAt(i);
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            bools[i] = p.DefaultBool;
        }
        parameterVersion++;
        transitionsQuiet = false;
        var entry = c.EntryState;
        if (entry is not null) Enter(c.IndexOfState(entry), 0f);
    }

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        int i = Param(name);
        if (i < 0 || BitConverter.SingleToInt32Bits(floats[i]) == BitConverter.SingleToInt32Bits(value)) return;
        floats[i] = value;
        parameterVersion++;
    }

    public void SetInteger(string name, int value)
    {
        int i = Param(name);
        if (i < 0 || ints[i] == value) return;
        ints[i] = value;
        parameterVersion++;
    }

    public void SetBool(string name, bool value)
    {
        int i = Param(name);
        if (i < 0 || bools[i] == value) return;
        bools[i] = value;
        parameterVersion++;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => SetBool(name, true);

    public void ResetTrigger(string name) => SetBool(name, false);

    public float GetFloat(string name) { int i = Param(name); return i >= 0 ? floats[i] : 0f; }

    public int GetInteger(string name) { int i = Param(name); return i >= 0 ? ints[i] : 0; }

    public bool GetBool(string name) { int i = Param(name); return i >= 0 && bools[i]; }

    public bool HasParameter(string name) => controller?.IndexOfParameter(name) >= 0;

    private int Param(string name)
    {
        var c = controller;
        int i = c?.IndexOfParameter(name) ?? -1;
        if (i < 0) WarnOnce(ref warnedParameters, name, "Parameter");
        else if (i >= parameterCount) GrowParameters(c!);
        return i;
    }

    // Parameters added to the controller after this animator started get their defaults; the others keep their values.
    private void GrowParameters(AnimatorController c)
    {
        int old = floats.Length, n = c.Parameters.Count;
        Array.Resize(ref floats, n);
        Array.Resize(ref ints, n);
        Array.Resize(ref bools, n);
        parameterCount = n;
        for (int i = old; i < n; i++)
        {
            var p = c.ParameterAt(i);
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            bools[i] = p.DefaultBool;
        }
        parameterVersion++;
    }

    private void WarnOnce(ref HashSet<string>? seen, string name, string what)
    {
        seen ??= new HashSet<string>(StringComparer.Ordinal);
        if (seen.Add(name)) Log.Write($"Animator on '{Name}': {what} '{name}' does not exist.");
    }

    // ---- states ----

    /// <summary>Jumps to the state at once, from its start.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Moves to the state from its start, blending property tracks over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        if (controller is null || !IsActiveAndEnabled) return;
        int i = controller.IndexOfState(stateName);
        if (i < 0) { WarnOnce(ref warnedStates, stateName, "State"); return; }
        Enter(i, duration);
    }

    private void Enter(int state, float fade)
    {
        if (state < 0) return;
        if (fade > 0f && current >= 0)
        {
            previous = current;
            previousTime = time;
            fadeElapsed = 0f;
            fadeDuration = fade;
        }
        else previous = -1;
        current = state;
        currentState = controller!.StateAt(state);
        time = 0;
        fresh = true;
        steadyClip = null;
        version++;
        transitionsQuiet = false;
    }

    // ---- the frame step ----

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        var c = controller;
        if (c is null || current < 0) return;
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime;

        if (parameterCount < c.ParameterCount) GrowParameters(c);
        // The test of a quiet state machine stays here: most frames it is all there is to do.
        if (!transitionsQuiet || quietState != current || quietParameters != parameterVersion || quietController != c.Version) TryTransition(c);

        var state = currentState!;
        float speed = Speed * state.Speed;
        if (state.SpeedParameter is not null && state.SpeedParameterIndex(c) is var spi && spi >= 0) speed *= floats[spi];
        double from = time;
        time += (double)dt * NotBelowZero(speed);
        bool includeStart = fresh;
        fresh = false;

        if (previous >= 0)
        {
            var ps = c.StateAt(previous);
            previousTime += (double)dt * NotBelowZero(Speed * ps.Speed);
            fadeElapsed += dt;
            if (fadeElapsed >= fadeDuration) previous = -1;
        }

        ApplyTracks(c, state);
        if (state.Clip is { } clip && clip.EventList.Count > 0) FireEvents(clip, from, time, includeStart);
    }

    // Math.Max(0f, x) to the bit (NaN stays NaN, both zeros give +0) without its NaN fix-ups.
    private static float NotBelowZero(float x) => x > 0f ? x : float.IsNaN(x) ? x : 0f;

    private void TryTransition(AnimatorController c)
    {
        if (transitionsQuiet && quietState == current && quietParameters == parameterVersion && quietController == c.Version) return;
        var any = c.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.ToIndex == current && !t.CanTransitionToSelf) continue;
            if (Passes(t)) { Take(t); return; }
        }
        var own = c.TransitionsFrom(current);
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i])) { Take(own[i]); return; }
        transitionsQuiet = !c.WatchesClock(current);
        quietState = current;
        quietParameters = parameterVersion;
        quietController = c.Version;
    }

    private bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedTime() < t.ExitTime) return false;
        var conditions = t.ConditionArray;
        if (!t.HasExitTime && conditions.Length == 0) return false;
        var ps = t.ConditionParameters;
        var types = t.ConditionTypes;
        for (int i = 0; i < ps.Length; i++)
        {
            var cond = conditions[i];
            int p = ps[i];
            var type = types[i];
            float v = type == AnimatorParameterType.Int ? ints[p] : floats[p];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => bools[p],
                AnimatorConditionMode.IfNot => !bools[p],
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                AnimatorConditionMode.NotEqual => v != cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    // The same figure as the state info's, without building one.
    private float NormalizedTime()
    {
        var s = controller!.StateAt(current);
        float length = s.Clip?.Length ?? 0f;
        return length > 0f ? (float)(time / length) : (time > 0 ? 1f : 0f);
    }

    private void Take(AnimatorTransition t)
    {
        var ps = t.ConditionParameters;
        for (int i = 0; i < ps.Length; i++)
            if (t.ConditionTypes[i] == AnimatorParameterType.Trigger && bools[ps[i]]) { bools[ps[i]] = false; parameterVersion++; }
        Enter(t.ToIndex, t.Duration);
    }

    private void FireEvents(AnimationClip clip, double from, double to, bool includeStart)
    {
        var events = clip.EventList;
        if (events.Count == 0) return;
        int v = version;
        double length = clip.Length;
        long first = 0, last = 0;
        if (clip.Loop && length > 0)
        {
            first = (long)Math.Floor((from + Slack) / length);
            last = (long)Math.Floor((to + Slack) / length);
            if (last - first > MaxLoopsPerFrame) first = last - MaxLoopsPerFrame;
        }
        for (long n = first; n <= last; n++)
        {
            double offset = n * length;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                double at = offset + e.Time;
                if (at > to + Slack) break;
                if (includeStart ? at < from : at <= from + Slack) continue;
                Dispatch(e);
                // A handler may switch state, or disable or destroy this animator: the rest of this pass is void.
                if (v != version || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        var entry = ReceiversOf(e.FunctionName);
        // Locals: a handler that adds a component makes the next event rebuild the entry, not this loop.
        var targets = entry.Targets;
        var calls = entry.Calls;
        int count = entry.Count;
        bool received = false;
        for (int i = 0; i < count; i++)
        {
            var b = targets[i];
            // Like any message, the call reaches disabled behaviours too; only destroyed ones are skipped.
            if (b.destroyed) continue;
            received = true;
            try { calls[i](b, e); }
            catch (Exception ex)
            {
                Log.Write($"Exception in animation event '{e.FunctionName}' on '{Name}': {ex}");
                if (Host.RethrowErrors) throw new HostedCodeException(b, ex);
            }
        }
        if (!received) WarnOnce(ref warnedEvents, e.FunctionName, "Receiver for event");
    }

    /// <summary>
    /// Builds the receivers of every event the controller's clips carry, so the first of each event later finds
    /// them ready: for objects made ahead of use (pools), whose components no longer change. The controller's
    /// transition tables are built too, so the first transition builds nothing.
    /// </summary>
    public void PrepareEventReceivers()
    {
        if (controller is not { } c) return;
        c.Prepare();
        var states = c.States;
        for (int s = 0; s < states.Count; s++)
        {
            if (states[s].Clip is not { } clip) continue;
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++) ReceiversOf(events[i].FunctionName);
        }
    }

    // The behaviours of this object that have a method for the event, in component order, with their calls. The
    // list of components only changes with the version, and a destroyed one is skipped when called.
    private EventReceivers ReceiversOf(string functionName)
    {
        var go = GameObject;
        var known = eventReceivers;
        EventReceivers? entry = null;
        for (int i = 0; i < known.Length; i++)
        {
            var k = known[i];
            if (ReferenceEquals(k.Name, functionName) || string.Equals(k.Name, functionName, StringComparison.Ordinal)) { entry = k; break; }
        }
        if (entry is not null && entry.ComponentVersion == go.componentVersion) return entry;
        if (entry is null)
        {
            entry = new EventReceivers(functionName);
            Array.Resize(ref eventReceivers, known.Length + 1);
            eventReceivers[known.Length] = entry;
        }
        var receivers = this.receivers ??= new List<Behaviour>(8);
        receivers.Clear();
        go.GetComponents(receivers);
        // Rebuilt in place when it fits: no dispatch is running while an entry is rebuilt.
        var targets = entry.Targets.Length >= receivers.Count ? entry.Targets : new Behaviour[receivers.Count];
        var calls = entry.Calls.Length >= receivers.Count ? entry.Calls : new Action<Behaviour, AnimationEvent>[receivers.Count];
        int n = 0;
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            var call = AnimationEventDispatcher.Find(b.GetType(), functionName);
            if (call is null) continue;
            targets[n] = b;
            calls[n] = call;
            n++;
        }
        receivers.Clear();
        Array.Clear(targets, n, targets.Length - n);
        Array.Clear(calls, n, calls.Length - n);
        entry.Targets = targets;
        entry.Calls = calls;
        entry.Count = n;
        entry.ComponentVersion = go.componentVersion;
        return entry;
    }

    private void ApplyTracks(AnimatorController c, AnimatorState state)
    {
        if (previous >= 0)
        {
            // Two clips blend over the same parts: every track is applied, and nothing is known to stand still.
            steadyClip = null;
            if (c.StateAt(previous).Clip is { } old) Sample(old, old.SampleTime(previousTime), 1f);
            if (state.Clip is { } fading)
                Sample(fading, fading.SampleTime(time), fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f);
            return;
        }
        if (state.Clip is not { } clip) { steadyClip = null; return; }
        float t = clip.SampleTime(time);
        if (!ReferenceEquals(clip, steadyClip) || !PartsUntouched(clip)) { Learn(clip, t); return; }
        // The same sample time as a pass that changed nothing: nothing changes again (a clip held at its end).
        if (BitConverter.SingleToInt32Bits(t) == BitConverter.SingleToInt32Bits(steadyTime))
        {
            if (steadyAll) return;
            Learn(clip, t);
            return;
        }
        steadyTime = t;
        steadyAll = false;
        SampleMoving(clip, t, steadyMoving);
        RecordParts();
    }

    // A lone track (the only one of its clip on its part) at full weight writes a value that depends on that part
    // alone: once a write of it changed nothing, it changes nothing again while nobody else wrote the part and the
    // value it writes is the same — always, for a track that holds one value; at the same sample time, for any.
    // This holds while the clip, its tracks, the tree below this object and the parts' write counters are as the
    // last pass left them.
    private bool PartsUntouched(AnimationClip clip)
    {
        if (clip.TrackList.Count != steadyTrackCount || Root.treeVersion != steadyTree || steadyEdits != AnimationTrack.Edits) return false;
        if (!Untouched(in part0)) return false;
        if (partCount > 1 && !Untouched(in part1)) return false;
        for (int i = 2; i < partCount; i++)
            if (!Untouched(in partsMore[i - 2])) return false;
        return true;
    }

    // A part's counter moves with its pose and with its sprite renderers' colour, sprite and destruction.
    private static bool Untouched(in PartMark m) => m.Target is not { } target || (!target.destroyed && target.poseVersion == m.Pose);

    private void RecordParts()
    {
        Record(ref part0);
        if (partCount > 1) Record(ref part1);
        for (int i = 2; i < partCount; i++) Record(ref partsMore[i - 2]);
    }

    private static void Record(ref PartMark m)
    {
        if (m.Target is { } part) m.Pose = part.poseVersion;
    }

    private void Sample(AnimationClip clip, float t, float weight)
    {
        var tracks = clip.TrackList;
        string? path = null;
        Transform? target = null;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            Retarget(track, ref path, ref target);
            if (target is not null) Apply(track, target, t, weight);
        }
    }

    // The tracks that are not lone tracks holding one value, at full weight. Compiled on its own, so the track
    // writes inline into its loop.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void SampleMoving(AnimationClip clip, float t, int[] moving)
    {
        var tracks = clip.TrackList;
        string? path = null;
        Transform? target = null;
        for (int m = 0; m < moving.Length; m++)
        {
            var track = tracks[moving[m]];
            Retarget(track, ref path, ref target);
            if (target is not null) Apply(track, target, t, 1f);
        }
    }

    // Neighbouring tracks of one object share the lookup: nothing a track sets changes the tree. True when the
    // track names another part than the one before it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool Retarget(AnimationTrack track, ref string? path, ref Transform? target)
    {
        if (path is not null && (ReferenceEquals(track.Path, path) || string.Equals(track.Path, path, StringComparison.Ordinal))) return false;
        path = track.Path;
        target = path.Length == 0 ? Root : Bound(track);
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Apply(AnimationTrack track, Transform target, float t, float weight)
    {
        if (track.Property == AnimatedProperty.Sprite)
        {
            if (weight >= 0.5f && RendererOf(target) is { } sr && track.EvaluateSprite(t) is { } sprite) sr.Sprite = sprite;
            return;
        }
        float value = track.Evaluate(t);
        switch (track.Property)
        {
            case AnimatedProperty.PositionX: { var p = target.LocalPosition; p.X = Blend(p.X, value, weight); target.LocalPosition = p; break; }
            case AnimatedProperty.PositionY: { var p = target.LocalPosition; p.Y = Blend(p.Y, value, weight); target.LocalPosition = p; break; }
            case AnimatedProperty.PositionZ: { var p = target.LocalPosition; p.Z = Blend(p.Z, value, weight); target.LocalPosition = p; break; }
            case AnimatedProperty.ScaleX: { var s = target.LocalScale; s.X = Blend(s.X, value, weight); target.LocalScale = s; break; }
            case AnimatedProperty.ScaleY: { var s = target.LocalScale; s.Y = Blend(s.Y, value, weight); target.LocalScale = s; break; }
            case AnimatedProperty.Rotation: target.LocalRotation = Blend(target.LocalRotation, value, weight); break;
            case AnimatedProperty.Alpha:
                if (RendererOf(target) is { } r) r.Color = r.Color.WithAlpha(Blend(r.Color.A, value, weight));
                break;
        }
    }

    // A full-weight pass over every track that also learns which lone tracks changed nothing, and which parts the
    // clip writes. Runs after a state change, a cross-fade or a write by anyone else; other passes skip what it
    // found standing still.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Learn(AnimationClip clip, float t)
    {
        steadyClip = null;
        var tracks = clip.TrackList;
        if (tracks.Count == 0) return;
        var alone = clip.AloneTracks;
        partCount = 0;
        bool changed = false, holdingChanged = false, unknown = false;
        string? path = null;
        Transform? target = null;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (Retarget(track, ref path, ref target)) MarkPart(target);
            if (target is null) continue;
            SpriteRenderer? renderer = null;
            if (track.Property is AnimatedProperty.Alpha or AnimatedProperty.Sprite)
            {
                // No renderer to write: one may be added later, which the counters would not show.
                if ((renderer = RendererOf(target)) is null) { unknown = true; continue; }
            }
            var spriteWas = renderer?.Sprite;
            int was = Read(track.Property, target, renderer);
            Apply(track, target, t, 1f);
            if (Read(track.Property, target, renderer) == was && ReferenceEquals(spriteWas, renderer?.Sprite)) continue;
            changed = true;
            holdingChanged |= alone[i] && track.Holds;
        }
        // A sample time that is not a number turns even a track that holds one value into one that does not.
        if (unknown || holdingChanged || float.IsNaN(t)) return;
        steadyClip = clip;
        steadyTrackCount = tracks.Count;
        steadyTree = Root.treeVersion;
        steadyEdits = AnimationTrack.Edits;
        steadyMoving = clip.MovingTracks(steadyEdits);
        steadyAll = !changed;
        steadyTime = t;
        RecordParts();
    }

    // The bits of the value a track writes, as it stands.
    private static int Read(AnimatedProperty property, Transform target, SpriteRenderer? renderer) => BitConverter.SingleToInt32Bits(property switch
    {
        AnimatedProperty.PositionX => target.LocalPosition.X,
        AnimatedProperty.PositionY => target.LocalPosition.Y,
        AnimatedProperty.PositionZ => target.LocalPosition.Z,
        AnimatedProperty.ScaleX => target.LocalScale.X,
        AnimatedProperty.ScaleY => target.LocalScale.Y,
        AnimatedProperty.Rotation => target.LocalRotation,
        AnimatedProperty.Alpha => renderer!.Color.A,
        _ => 0f,
    });

    // The slot remembering a part the clip writes (found, or added when new).
    private int MarkPart(Transform? target)
    {
        for (int i = 0; i < partCount; i++)
            if (ReferenceEquals(PartAt(i).Target, target)) return i;
        if (partCount >= 2 && partCount - 2 == partsMore.Length) Array.Resize(ref partsMore, Math.Max(2, partsMore.Length * 2));
        PartAt(partCount) = new PartMark { Target = target };
        return partCount++;
    }

    private ref PartMark PartAt(int i)
    {
        if (i == 0) return ref part0;
        if (i == 1) return ref part1;
        return ref partsMore[i - 2];
    }

    private static float Blend(float now, float value, float weight) => now + (value - now) * weight;

    private Transform? Bound(AnimationTrack track)
    {
        var root = Root;
        if (root.treeVersion != boundVersion)
        {
            bound0 = bound1 = default;
            Array.Clear(boundMore);
            boundCount = 0;
            boundVersion = root.treeVersion;
        }
        var path = track.Path;
        for (int i = 0; i < boundCount; i++)
        {
            ref var b = ref BindingAt(i);
            if (!ReferenceEquals(b.Path, path) && !string.Equals(b.Path, path, StringComparison.Ordinal)) continue;
            // A destroyed object leaves the tree only at the end of the frame; until then the search skips it.
            if (b.Target is { destroyed: true }) b.Target = Resolve(root, track.PathParts);
            return b.Target;
        }
        if (boundCount >= 2 && boundCount - 2 == boundMore.Length) Array.Resize(ref boundMore, Math.Max(2, boundMore.Length * 2));
        ref var added = ref BindingAt(boundCount++);
        added.Path = path;
        added.Target = Resolve(root, track.PathParts);
        return added.Target;
    }

    private ref Binding BindingAt(int i)
    {
        if (i == 0) return ref bound0;
        if (i == 1) return ref bound1;
        return ref boundMore[i - 2];
    }

    // What Transform.Find gives for the path (the first live child of each name, inactive ones included), from
    // the path split up front.
    private static Transform? Resolve(Transform root, string[] parts)
    {
        var t = root;
        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            var list = t.children;
            Transform? next = null;
            for (int i = 0; i < list.Count; i++)
            {
                var child = list[i];
                if (!child.destroyed && string.Equals(child.GameObject.Name, part, StringComparison.Ordinal)) { next = child; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    // Clips drive renderers on one or two objects (the body, and the shadow while dying). A live renderer found on
    // an object stays its first (components are only appended), so it is kept until destroyed.
    private SpriteRenderer? RendererOf(Transform target)
    {
        if (ReferenceEquals(target, rendererTargetA) && rendererA is { destroyed: false } a) return a;
        if (ReferenceEquals(target, rendererTargetB) && rendererB is { destroyed: false } b) return b;
        rendererTargetB = rendererTargetA;
        rendererB = rendererA;
        rendererTargetA = target;
        rendererA = target.GameObject.GetComponent<SpriteRenderer>();
        return rendererA;
    }

    // A part the current clip writes and its write counters after the last pass.
    private struct PartMark
    {
        public Transform? Target;
        public int Pose;
    }

    private struct Binding
    {
        public string? Path;
        public Transform? Target;   // null: nothing has that path
    }

    private sealed class EventReceivers(string name)
    {
        public readonly string Name = name;
        public int ComponentVersion;
        public Behaviour[] Targets = Array.Empty<Behaviour>();
        public Action<Behaviour, AnimationEvent>[] Calls = Array.Empty<Action<Behaviour, AnimationEvent>>();
        public int Count;
    }
}
