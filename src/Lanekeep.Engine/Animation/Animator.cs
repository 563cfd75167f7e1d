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
    private readonly HashSet<string> warnedParameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedStates = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedEvents = new(StringComparer.Ordinal);
    private readonly List<Behaviour> receivers = new(4);
    private readonly Dictionary<AnimationTrack, Transform> targets = new();
    // The targets of the two clips sampled last (a cross-fade samples two), by track index, in front of the map.
    private AnimationClip? slotClipA, slotClipB;
    private TrackTarget[] slotsA = Array.Empty<TrackTarget>(), slotsB = Array.Empty<TrackTarget>();

    // A track's object and the renderer that object's GetComponent gave for it.
    private struct TrackTarget
    {
        public Transform? Transform;
        public SpriteRenderer? Renderer;
    }

    private int current = -1;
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
    }

    private static GameHost Host => GameHost.Current;

    private void Restart()
    {
        var c = controller;
        current = -1;
        previous = -1;
        if (c is null) return;
        int n = c.Parameters.Count;
        if (floats.Length != n) { floats = new float[n]; ints = new int[n]; bools = new bool[n]; }
        for (int i = 0; i < n; i++)
        {
            var p = c.ParameterAt(i);
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            bools[i] = p.DefaultBool;
        }
        targets.Clear();
        ForgetSlots();
        var entry = c.EntryState;
        if (entry is not null) Enter(c.IndexOfState(entry), 0f);
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) { int i = Param(name); if (i >= 0) floats[i] = value; }

    public void SetInteger(string name, int value) { int i = Param(name); if (i >= 0) ints[i] = value; }

    public void SetBool(string name, bool value) { int i = Param(name); if (i >= 0) bools[i] = value; }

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
        if (i < 0) WarnOnce(warnedParameters, name, "Parameter");
        else if (i >= floats.Length) GrowParameters(c!);
        return i;
    }

    // Parameters added to the controller after this animator started get their defaults; the others keep their values.
    private void GrowParameters(AnimatorController c)
    {
        int old = floats.Length, n = c.Parameters.Count;
        Array.Resize(ref floats, n);
        Array.Resize(ref ints, n);
        Array.Resize(ref bools, n);
        for (int i = old; i < n; i++)
        {
            var p = c.ParameterAt(i);
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            bools[i] = p.DefaultBool;
        }
    }

    private void WarnOnce(HashSet<string> seen, string name, string what)
    {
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
        if (i < 0) { WarnOnce(warnedStates, stateName, "State"); return; }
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
        time = 0;
        fresh = true;
        version++;
    }

    // ---- the frame step ----

    internal void Advance()
    {
        var c = controller;
        if (c is null || current < 0) return;
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime;

        if (floats.Length < c.Parameters.Count) GrowParameters(c);
        TryTransition(c);

        var state = c.StateAt(current);
        float speed = Speed * state.Speed;
        if (state.SpeedParameter is not null && state.SpeedParameterIndex(c) is var spi && spi >= 0) speed *= floats[spi];
        double from = time;
        time += (double)dt * Math.Max(0f, speed);
        bool includeStart = fresh;
        fresh = false;

        if (previous >= 0)
        {
            var ps = c.StateAt(previous);
            previousTime += (double)dt * Math.Max(0f, Speed * ps.Speed);
            fadeElapsed += dt;
            if (fadeElapsed >= fadeDuration) previous = -1;
        }

        ApplyTracks(c);
        if (state.Clip is { } clip) FireEvents(clip, from, time, includeStart);
    }

    private void TryTransition(AnimatorController c)
    {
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
            if (t.ConditionTypes[i] == AnimatorParameterType.Trigger) bools[ps[i]] = false;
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
                Dispatch(clip, e);
                // A handler may switch state, or disable or destroy this animator: the rest of this pass is void.
                if (v != version || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        receivers.Clear();
        GameObject.GetComponents(receivers);
        bool received = false;
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            var call = clip.Handler(b.GetType(), e.FunctionName);
            // Like any message, the call reaches disabled behaviours too; only destroyed ones are skipped.
            if (call is null || b.destroyed) continue;
            received = true;
            try { call(b, e); }
            catch (Exception ex)
            {
                Log.Write($"Exception in animation event '{e.FunctionName}' on '{Name}': {ex}");
                if (Host.RethrowErrors) throw new HostedCodeException(b, ex);
            }
        }
        receivers.Clear();
        if (!received) WarnOnce(warnedEvents, e.FunctionName, "Receiver for event");
    }

    private void ApplyTracks(AnimatorController c)
    {
        if (previous >= 0 && c.StateAt(previous).Clip is { } old) Sample(old, previousTime, 1f);
        if (c.StateAt(current).Clip is { } clip)
            Sample(clip, time, previous >= 0 && fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f);
    }

    private void Sample(AnimationClip clip, double at, float weight)
    {
        var tracks = clip.TrackList;
        if (tracks.Count == 0) return;
        float t = clip.Loop && clip.Length > 0f ? (float)(at % clip.Length) : (float)Math.Min(at, clip.Length);
        var slots = SlotsFor(clip, tracks.Count);
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Target(track, slots, i);
            if (target is null) continue;
            if (track.Property == AnimatedProperty.Sprite)
            {
                if (weight >= 0.5f && RendererOf(target, ref slots[i]) is { } sr && track.EvaluateSprite(t) is { } sprite) sr.Sprite = sprite;
                continue;
            }
            float value = track.Evaluate(t);
            float Blend(float now) => now + (value - now) * weight;
            switch (track.Property)
            {
                case AnimatedProperty.PositionX: { var p = target.LocalPosition; p.X = Blend(p.X); target.LocalPosition = p; break; }
                case AnimatedProperty.PositionY: { var p = target.LocalPosition; p.Y = Blend(p.Y); target.LocalPosition = p; break; }
                case AnimatedProperty.PositionZ: { var p = target.LocalPosition; p.Z = Blend(p.Z); target.LocalPosition = p; break; }
                case AnimatedProperty.ScaleX: { var s = target.LocalScale; s.X = Blend(s.X); target.LocalScale = s; break; }
                case AnimatedProperty.ScaleY: { var s = target.LocalScale; s.Y = Blend(s.Y); target.LocalScale = s; break; }
                case AnimatedProperty.Rotation: target.LocalRotation = Blend(target.LocalRotation); break;
                case AnimatedProperty.Alpha:
                    if (RendererOf(target, ref slots[i]) is { } r) r.Color = r.Color.WithAlpha(Blend(r.Color.A));
                    break;
            }
        }
    }

    private Transform? Target(AnimationTrack track, TrackTarget[] slots, int slot)
    {
        if (track.Path.Length == 0) return Transform;
        // A slot only ever holds what the map held for the track, and the map keeps a target until it is destroyed.
        var known = slots[slot].Transform;
        if (known is not null && !known.IsDestroyed) return known;
        Transform? found;
        if (targets.TryGetValue(track, out var t) && !t.IsDestroyed) found = t;
        else
        {
            found = Transform.Find(track.Path);
            FindCalls++; if (found is null) FindMisses++;
            if (found is not null) targets[track] = found;
        }
        slots[slot].Transform = found;
        slots[slot].Renderer = null;
        return found;
    }

    public static long FindCalls, FindMisses;

    // The first live renderer stays the first until it is destroyed (components are only appended), so it is kept.
    private static SpriteRenderer? RendererOf(Transform target, ref TrackTarget slot)
    {
        var r = slot.Renderer;
        if (r is not null && !r.destroyed && ReferenceEquals(r.GameObject, target.GameObject)) return r;
        r = target.GameObject.GetComponent<SpriteRenderer>();
        slot.Renderer = r;
        return r;
    }

    private TrackTarget[] SlotsFor(AnimationClip clip, int count)
    {
        if (ReferenceEquals(clip, slotClipA) && slotsA.Length == count) return slotsA;
        if (ReferenceEquals(clip, slotClipB) && slotsB.Length == count) return slotsB;
        // Replace the older pair: swap B into A's place and reuse the old B array when it fits.
        (slotClipA, slotClipB) = (clip, slotClipA);
        var reuse = slotsB;
        slotsB = slotsA;
        if (reuse.Length == count) Array.Clear(reuse);
        else reuse = new TrackTarget[count];
        slotsA = reuse;
        return slotsA;
    }

    private void ForgetSlots()
    {
        slotClipA = slotClipB = null;
        Array.Clear(slotsA);
        Array.Clear(slotsB);
    }
}
