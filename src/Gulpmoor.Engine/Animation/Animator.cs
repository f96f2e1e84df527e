using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Comparison of a float parameter in a transition condition.</summary>
public enum ConditionMode { Greater, Less }

/// <summary>Holds when the float <paramref name="Parameter"/> is greater (or less) than <paramref name="Threshold"/>.</summary>
public readonly record struct FloatCondition(string Parameter, ConditionMode Mode, float Threshold)
{
    public static FloatCondition Greater(string parameter, float threshold) => new(parameter, ConditionMode.Greater, threshold);
    public static FloatCondition Less(string parameter, float threshold) => new(parameter, ConditionMode.Less, threshold);
}

/// <summary>A way from one state (or any state) to another: on a trigger, on float conditions, or when the state's pass ends.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, string? trigger, FloatCondition[] conditions, bool atEnd, float offset)
    {
        From = from;
        To = to;
        Trigger = trigger;
        ConditionArray = conditions;
        AtEnd = atEnd;
        Offset = offset;
    }

    /// <summary>Source state, or null for any state.</summary>
    public string? From { get; }
    public string To { get; }
    /// <summary>Trigger that fires the transition (consumed when it is taken), or null.</summary>
    public string? Trigger { get; }
    /// <summary>Conditions that must all hold.</summary>
    public IReadOnlyList<FloatCondition> Conditions => ConditionArray;

    // Kept as an array so the per-frame checks do not allocate enumerators.
    internal readonly FloatCondition[] ConditionArray;
    /// <summary>Taken only when a pass of the source state ends (the follow-up of a one-shot state).</summary>
    public bool AtEnd { get; }
    /// <summary>Normalized time the target state starts at.</summary>
    public float Offset { get; }
}

/// <summary>State-machine animation controller: named states play procedural clips on child transforms, moved by triggers,
/// float conditions and follow-ups.</summary>
/// <remarks>
/// Each frame (while enabled and active) the controller takes at most one trigger/condition transition, advances the
/// state's time, follows at-end transitions, then poses the transforms. Properties animated by some state but not by the
/// current one return to their rest pose, so states never leave each other's leftovers behind. Rest poses are recorded
/// when the controller first binds (first tick, <see cref="Play"/>, <see cref="ResetToInitialState"/> or <see cref="Bind"/>).
/// A disabled controller keeps its pose and leaves triggers set.
/// </remarks>
public sealed class Animator : Component
{
    private sealed class State(string name, AnimationClip clip, int index)
    {
        public readonly string Name = name;
        public readonly AnimationClip Clip = clip;
        public readonly int Index = index;
        public (int Binding, AnimationTrack Track)[] Bound = [];
    }

    private sealed class Binding(Transform target)
    {
        public readonly Transform Target = target;
        public Vector3 RestPosition = target.LocalPosition;
        public Vector3 RestEuler = target.LocalEulerAngles;
        public Vector3 RestScale = target.LocalScale;
        public bool AnimatesPosition, AnimatesRotation, AnimatesScale;
        public Vector3 Position, Euler, Scale;
    }

    private readonly List<State> states = [];
    private readonly Dictionary<string, State> statesByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> transitions = [];
    private readonly Dictionary<string, bool> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floatDefaults = new(StringComparer.Ordinal);
    private readonly List<Binding> bindings = [];
    private string? defaultState;
    private State? current;
    private float time;
    private bool bound;

    /// <summary>A disabled controller freezes the pose and does not consume triggers.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The state the controller starts in and returns to on reset; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => defaultState;
        set
        {
            if (value is not null && !statesByName.ContainsKey(value)) throw UnknownState(value);
            defaultState = value;
            if (value is not null && (!bound || current is null)) { current = statesByName[value]; time = 0; }
        }
    }

    /// <summary>Name of the state playing now, or null when the controller has no states.</summary>
    public string? CurrentStateName => current?.Name;

    /// <summary>Time in the current state divided by its length; grows past 1 while a looping state repeats, holds at 1 when a one-shot state has ended.</summary>
    public float NormalizedTime => current is null ? 0 : time / current.Clip.Length;

    public IEnumerable<string> StateNames => states.Select(s => s.Name);
    public IEnumerable<string> TriggerNames => triggers.Keys;
    public IEnumerable<string> FloatNames => floats.Keys;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    // ---- building ----

    /// <summary>Adds a state playing <paramref name="clip"/>; the first state added becomes the default.</summary>
    public Animator AddState(string name, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (statesByName.ContainsKey(name)) throw new ArgumentException($"Animator on '{ObjectName}' already has a state '{name}'.", nameof(name));
        if (bound) throw new InvalidOperationException($"Animator on '{ObjectName}' is already running; add states while building it.");
        var s = new State(name, clip, states.Count);
        states.Add(s);
        statesByName[name] = s;
        if (defaultState is null) DefaultState = name;
        return this;
    }

    /// <summary>Declares a trigger (triggers named by transitions are declared by them).</summary>
    public Animator AddTrigger(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (floats.ContainsKey(name)) throw new ArgumentException($"Animator on '{ObjectName}' already has a float '{name}'.", nameof(name));
        triggers.TryAdd(name, false);
        return this;
    }

    /// <summary>Declares a float parameter with its initial value (restored on reset).</summary>
    public Animator AddFloat(string name, float initial = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (triggers.ContainsKey(name)) throw new ArgumentException($"Animator on '{ObjectName}' already has a trigger '{name}'.", nameof(name));
        floats[name] = initial;
        floatDefaults[name] = initial;
        return this;
    }

    /// <summary>Goes from <paramref name="from"/> (null: any state) to <paramref name="to"/> when <paramref name="trigger"/> is set
    /// (if given) and every condition holds; at least one of them is required.</summary>
    public Animator AddTransition(string? from, string to, string? trigger = null, params FloatCondition[] conditions) =>
        AddTransitionCore(from, to, trigger, conditions, atEnd: false, offset: 0);

    /// <summary>Goes from any state to <paramref name="to"/> when <paramref name="trigger"/> is set (restarting it if it is playing).</summary>
    public Animator AddAnyStateTransition(string to, string trigger) => AddTransitionCore(null, to, trigger, [], false, 0);

    /// <summary>When a pass of <paramref name="from"/> ends (and the conditions hold), continues in <paramref name="to"/>.</summary>
    public Animator AddFollowUp(string from, string to, params FloatCondition[] conditions) =>
        AddTransitionCore(from ?? throw new ArgumentNullException(nameof(from)), to, null, conditions, atEnd: true, offset: 0);

    private Animator AddTransitionCore(string? from, string to, string? trigger, FloatCondition[] conditions, bool atEnd, float offset)
    {
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(conditions);
        if (from is not null && !statesByName.ContainsKey(from)) throw UnknownState(from);
        if (!statesByName.ContainsKey(to)) throw UnknownState(to);
        if (!atEnd && trigger is null && conditions.Length == 0)
            throw new ArgumentException($"Animator on '{ObjectName}': a transition to '{to}' needs a trigger, a condition or to be a follow-up.");
        if (trigger is not null) AddTrigger(trigger);
        foreach (var c in conditions)
            if (!floats.ContainsKey(c.Parameter)) AddFloat(c.Parameter);
        transitions.Add(new AnimatorTransition(from, to, trigger, [.. conditions], atEnd, Math.Clamp(offset, 0f, 1f)));
        return this;
    }

    // ---- queries ----

    public bool HasState(string name) => statesByName.ContainsKey(name);
    public bool HasTrigger(string name) => triggers.ContainsKey(name);

    /// <summary>True for a declared trigger or float.</summary>
    public bool HasParameter(string name) => triggers.ContainsKey(name) || floats.ContainsKey(name);

    /// <summary>True while <paramref name="name"/> is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => triggers.TryGetValue(name, out var set) ? set : throw UnknownParameter(name, "trigger");

    public bool IsInState(string name) => current?.Name == name;

    // ---- control ----

    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (!triggers.ContainsKey(name)) throw UnknownParameter(name, "trigger");
        triggers[name] = true;
    }

    public void ResetTrigger(string name)
    {
        if (!triggers.ContainsKey(name)) throw UnknownParameter(name, "trigger");
        triggers[name] = false;
    }

    public void SetFloat(string name, float value)
    {
        if (!floats.ContainsKey(name)) throw UnknownParameter(name, "float");
        floats[name] = value;
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : throw UnknownParameter(name, "float");

    /// <summary>Starts <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0..1) of its pass. There is one layer: -1 or 0.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0)
    {
        if (layer is not (-1 or 0)) throw new ArgumentOutOfRangeException(nameof(layer), layer, "The animator has one layer (0).");
        if (!statesByName.TryGetValue(stateName, out var s)) throw UnknownState(stateName);
        Bind();
        Enter(s, float.IsFinite(normalizedTime) ? Math.Max(0, normalizedTime) * s.Clip.Length : 0);
    }

    /// <summary>Back to the default state at time 0 with the rest pose, triggers cleared and floats at their initial values.</summary>
    public void ResetToInitialState()
    {
        Bind();
        foreach (var key in triggers.Keys) triggers[key] = false;
        foreach (var (key, v) in floatDefaults) floats[key] = v;
        // Only what the clips drive goes back: the game may have placed the object itself since.
        foreach (var b in bindings)
        {
            if (b.AnimatesPosition) b.Target.LocalPosition = b.RestPosition;
            if (b.AnimatesRotation) b.Target.LocalEulerAngles = b.RestEuler;
            if (b.AnimatesScale) b.Target.LocalScale = b.RestScale;
        }
        current = defaultState is null ? null : statesByName[defaultState];
        time = 0;
    }

    /// <summary>Finds the animated transforms and records their rest poses (done on first use if not called).</summary>
    public void Bind()
    {
        if (bound) return;
        bound = true;
        var byPath = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in states)
        {
            var list = new List<(int, AnimationTrack)>();
            foreach (var track in s.Clip.Tracks)
            {
                if (!byPath.TryGetValue(track.Path, out var index))
                {
                    var target = track.Path.Length == 0 ? Object : Object.Find(track.Path);
                    if (target is null)
                        throw new InvalidOperationException($"Animator on '{ObjectName}': state '{s.Name}' animates '{track.Path}', which is not a child of the object.");
                    index = bindings.Count;
                    bindings.Add(new Binding(target.Transform));
                    byPath[track.Path] = index;
                }
                var b = bindings[index];
                switch (track.Property)
                {
                    case AnimatedProperty.Position: b.AnimatesPosition = true; break;
                    case AnimatedProperty.Rotation: b.AnimatesRotation = true; break;
                    default: b.AnimatesScale = true; break;
                }
                list.Add((index, track));
            }
            s.Bound = [.. list];
        }
    }

    // ---- running ----

    protected internal override bool WantsEngineTick => true;

    protected internal override void EngineTick(float deltaTime)
    {
        if (!Enabled) return;
        Bind();
        if (current is null) return;
        TakeTransition();
        time += deltaTime;
        FollowUps();
        Sample();
    }

    private void TakeTransition()
    {
        // Any-state transitions are looked at before the current state's own.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var t in transitions)
            {
                if (t.AtEnd) continue;
                if (pass == 0 ? t.From is not null : t.From != current!.Name) continue;
                // A condition-only transition from any state must not restart its target every frame.
                if (t.From is null && t.Trigger is null && t.To == current!.Name) continue;
                if (t.Trigger is not null && !triggers[t.Trigger]) continue;
                if (!ConditionsHold(t)) continue;
                if (t.Trigger is not null) triggers[t.Trigger] = false;
                var target = statesByName[t.To];
                Enter(target, t.Offset * target.Clip.Length);
                return;
            }
        }
    }

    private void FollowUps()
    {
        // A short clip may end more than once in a long frame; the guard stops a ring of zero-length waits.
        for (var guard = 0; guard < 16; guard++)
        {
            var s = current!;
            var length = s.Clip.Length;
            if (time < length) return;
            AnimatorTransition? next = null;
            foreach (var t in transitions)
                if (t.AtEnd && t.From == s.Name && ConditionsHold(t)) { next = t; break; }
            if (next is null)
            {
                if (!s.Clip.Loop) time = length;
                return;
            }
            var target = statesByName[next.To];
            var leftover = s.Clip.Loop ? time % length : time - length;
            Enter(target, next.Offset * target.Clip.Length + leftover);
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.ConditionArray)
        {
            var v = floats[c.Parameter];
            if (c.Mode == ConditionMode.Greater ? !(v > c.Threshold) : !(v < c.Threshold)) return false;
        }
        return true;
    }

    private void Enter(State s, float atTime)
    {
        current = s;
        time = atTime;
    }

    private void Sample()
    {
        var s = current!;
        var length = s.Clip.Length;
        var local = s.Clip.Loop ? time % length : Math.Min(time, length);

        foreach (var b in bindings)
        {
            b.Position = b.RestPosition;
            b.Euler = b.RestEuler;
            b.Scale = b.RestScale;
        }
        foreach (var (index, track) in s.Bound)
        {
            var b = bindings[index];
            var v = track.Evaluate(local);
            switch (track.Property)
            {
                case AnimatedProperty.Position: b.Position = track.Relative ? b.Position + v : v; break;
                case AnimatedProperty.Rotation: b.Euler = track.Relative ? b.Euler + v : v; break;
                default: b.Scale = track.Relative ? b.Scale * v : v; break;
            }
        }
        foreach (var b in bindings)
        {
            if (b.AnimatesPosition) b.Target.LocalPosition = b.Position;
            if (b.AnimatesRotation) b.Target.LocalEulerAngles = b.Euler;
            if (b.AnimatesScale) b.Target.LocalScale = b.Scale;
        }
        var hooks = s.Clip.Hooks;
        for (var i = 0; i < hooks.Count; i++) hooks[i](local / length);
    }

    private string ObjectName => Object?.Name ?? "(unattached)";

    private ArgumentException UnknownState(string name) => new($"Animator on '{ObjectName}' has no state '{name}'.");

    private ArgumentException UnknownParameter(string name, string kind) => new($"Animator on '{ObjectName}' has no {kind} '{name}'.");
}
