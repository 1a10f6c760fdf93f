namespace Vornhal.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object: keeps its bool and trigger values, plays
/// the current state's clip, and once a frame (after the frame steps) takes at most one transition
/// whose conditions hold, cross-fading to the next state. Becoming enabled starts over in the
/// default state (parameter values are kept); while disabled it holds the pose and takes no
/// transitions. Time is game time unless <see cref="UseUnscaledTime"/> is set.
/// </summary>
/// <remarks>
/// A transition taken at its exit time starts the next state as far in as the frame overshot the
/// exit, so chains of timed states land on the same pose at any frame rate. An exit time counts
/// clip lengths played in the state, laps of a loop included: past it, the transition waits only
/// for its conditions.
/// </remarks>
public sealed class Animator : Component
{
    static readonly AnimationClip Empty = new("(empty)");

    readonly Dictionary<string, bool> values = new();
    readonly Dictionary<AnimatorState, AnimationState> runs = new();
    readonly List<AnimationState> layers = new();
    AnimatorController? controller;
    AnimatorState? current;
    AnimationState? currentRun;
    PoseBlender? blender;
    HashSet<string>? warned;

    /// <summary>The graph to run; setting it resets the parameters to the controller's values.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            runs.Clear();
            layers.Clear();
            current = null;
            currentRun = null;
            if (value != null)
                foreach (var p in value.Parameters) values[p.Key] = p.Value.value;
            if (IsActiveAndEnabled) EnterDefault();
        }
    }

    /// <summary>Runs on real time, so the animation goes on while game time is frozen.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Scales the flow of time for every state and fade.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => current;
    public string? CurrentStateName => current?.Name;
    public bool IsInState(string name) => current != null && current.Name == name;

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => currentRun?.Time ?? 0f;

    /// <summary>Clip lengths the current state has played.</summary>
    public float NormalizedTime => currentRun?.NormalizedTime ?? 0f;

    /// <summary>Weight of the current state's clip (below 1 while a cross-fade is under way).</summary>
    public float CurrentWeight => currentRun?.Weight ?? 0f;

    public bool IsInTransition
    {
        get
        {
            if (currentRun != null && currentRun.weight < 1f) return true;
            foreach (var l in layers) if (l != currentRun && l.weight > 0f) return true;
            return false;
        }
    }

    public void SetBool(string name, bool value)
    {
        if (Check(name, AnimatorParameterKind.Bool)) values[name] = value;
    }

    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v;

    /// <summary>Sets a trigger; it stays set until a transition that uses it is taken, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Check(name, AnimatorParameterKind.Trigger)) values[name] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Check(name, AnimatorParameterKind.Trigger)) values[name] = false;
    }

    /// <summary>Whether the trigger is set and not yet used.</summary>
    public bool GetTrigger(string name) => values.TryGetValue(name, out var v) && v;

    /// <summary>Jumps to the state at once, from its beginning.</summary>
    public void Play(string stateName)
    {
        if (StateNamed(stateName) is AnimatorState s) Go(s, 0f, 0f);
    }

    /// <summary>Moves to the state, fading over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        if (StateNamed(stateName) is AnimatorState s) Go(s, seconds, 0f);
    }

    /// <summary>
    /// Every state's player and its clip's paths are made when the figure first exists (it is built whole by then),
    /// so a figure enabled later, a soldier stepping off its boat, makes nothing in that frame.
    /// </summary>
    protected internal override void OnCreate() => Prepare();

    /// <summary>Makes every state's player and finds its clip's paths now; a figure kept hidden for later is prepared with its scene.</summary>
    public void Prepare()
    {
        if (controller == null || gameObject == null) return;
        blender ??= new PoseBlender(Transform);
        var states = controller.States;
        layers.EnsureCapacity(states.Count);
        for (int i = 0; i < states.Count; i++) blender.BindingFor(RunOf(states[i]));
    }

    protected internal override void OnEnable() => EnterDefault();

    protected internal override void OnLateUpdate()
    {
        if (controller == null) return;
        if (current == null) { EnterDefault(); if (current == null) return; }
        int frame = Time.FrameCount;
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        var run = currentRun!;
        double before = run.time;
        for (int i = 0; i < layers.Count; i++) layers[i].Advance(dt, frame);
        run.FireEvents(GameObject, run.Clip.Length);
        // An event may have switched this animator off: it then holds what it shows.
        if (!IsActiveAndEnabled || run != currentRun) return;

        var t = Ready();
        if (t != null) Take(t, before, dt);

        blender ??= new PoseBlender(Transform);
        blender.Apply(layers);
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var l = layers[i];
            if (l != currentRun && l.targetWeight <= 0f && l.weight <= 0f)
            {
                l.End();
                layers.RemoveAt(i);
            }
        }
    }

    void EnterDefault()
    {
        if (controller?.DefaultState is AnimatorState s) Go(s, 0f, 0f);
    }

    AnimatorTransition? Ready()
    {
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == current && !t.AllowsSelf) continue;
            if (Holds(t)) return t;
        }
        var own = current!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) return own[i];
        return null;
    }

    bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is float exit)
        {
            float len = currentRun!.Clip.Length;
            if (len > 0f && currentRun.time < exit * (double)len - 1e-6) return false;
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            bool v = values.TryGetValue(c.Parameter, out var x) && x;
            if (c.Kind == AnimatorParameterKind.Trigger ? !v : v != c.Value) return false;
        }
        return true;
    }

    void Take(AnimatorTransition t, double timeBefore, float dt)
    {
        float overshoot = 0f;
        var run = currentRun!;
        float len = run.Clip.Length;
        if (t.ExitTime is float exit && len > 0f && run.Speed > 0f)
        {
            double exitAt = exit * (double)len;
            // Only when the exit was crossed during this frame does the frame's overshoot belong to the next state.
            if (timeBefore < exitAt - 1e-6)
                overshoot = (float)Math.Clamp((run.time - exitAt) / run.Speed, 0.0, dt);
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].Kind == AnimatorParameterKind.Trigger) values[conds[i].Parameter] = false;
        Go(t.To, t.Duration, overshoot);
    }

    void Go(AnimatorState state, float fade, float overshoot)
    {
        if (gameObject == null) return;
        int frame = Time.FrameCount;
        var run = RunOf(state);
        run.Speed = state.Speed;
        bool layered = layers.Contains(run);
        double start = overshoot * (double)state.Speed;
        if (fade <= 0f)
        {
            foreach (var l in layers) if (l != run) l.End();
            layers.Clear();
            run.Begin(1f, frame, start);
            layers.Add(run);
        }
        else
        {
            run.Begin(layered ? run.weight : 0f, frame, start);
            run.FadeTo(1f, fade, frame);
            if (!layered) layers.Add(run);
            foreach (var l in layers)
            {
                if (l != run) l.FadeTo(0f, fade, frame);
                if (overshoot > 0f) l.weight = AnimationState.Step(l.weight, l.targetWeight, l.fadeRate * overshoot);
            }
        }
        current = state;
        currentRun = run;
    }

    AnimationState RunOf(AnimatorState state)
    {
        if (!runs.TryGetValue(state, out var run))
        {
            var clip = state.Clip ?? Empty;
            run = new AnimationState(clip, state.Name) { WrapMode = clip.WrapMode == WrapMode.Loop ? WrapMode.Loop : WrapMode.Clamp };
            runs[state] = run;
        }
        return run;
    }

    AnimatorState? StateNamed(string name)
    {
        var s = controller?.State(name);
        if (s == null) Warn($"no state named \"{name}\"", name);
        return s;
    }

    bool Check(string name, AnimatorParameterKind kind)
    {
        if (controller?.KindOf(name) == kind) return true;
        Warn($"no {kind.ToString().ToLowerInvariant()} parameter named \"{name}\"", name);
        return false;
    }

    // Once per name: a missing parameter set every frame must not flood the log.
    void Warn(string what, string key)
    {
        if (gameObject != null && (warned ??= new()).Add(key)) World.Log.Warn($"Animator on {Name}: {what}");
    }
}
