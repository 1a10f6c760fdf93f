namespace Vornhal.Engine;

/// <summary>
/// The graph an <see cref="Animator"/> runs: parameters (bools and triggers), states that play clips,
/// transitions between them and from any state, and the state to begin in (the first added unless
/// set). One controller may drive many animators; each keeps its own parameter values.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, AnimatorState> byName = new();
    readonly List<AnimatorTransition> anyState = new();
    readonly Dictionary<string, (AnimatorParameterKind kind, bool value)> parameters = new();

    public AnimatorController(string name = "Controller") { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddBool(string name, bool value = false)
    {
        parameters[name] = (AnimatorParameterKind.Bool, value);
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        parameters[name] = (AnimatorParameterKind.Trigger, false);
        return this;
    }

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    public AnimatorParameterKind? KindOf(string name) => parameters.TryGetValue(name, out var p) ? p.kind : null;

    internal IEnumerable<KeyValuePair<string, (AnimatorParameterKind kind, bool value)>> Parameters => parameters;

    /// <summary>Adds a state; the first one added becomes the default state.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (byName.ContainsKey(name)) throw new ArgumentException($"A state named \"{name}\" exists already.", nameof(name));
        var s = new AnimatorState(this, name, clip, speed);
        states.Add(s);
        byName[name] = s;
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? State(string name) => byName.GetValueOrDefault(name);

    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(this, Get(from), Get(to));
        t.From!.transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, Get(to));
        anyState.Add(t);
        return t;
    }

    AnimatorState Get(string name) =>
        byName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"No state named \"{name}\".", nameof(name));

    // Conditions on undeclared or mistyped parameters are faults of the scene data: caught while building.
    internal void Require(string parameter, AnimatorParameterKind kind)
    {
        if (!parameters.TryGetValue(parameter, out var p))
            throw new ArgumentException($"No parameter named \"{parameter}\"; declare it first.", nameof(parameter));
        if (p.kind != kind)
            throw new ArgumentException($"Parameter \"{parameter}\" is a {p.kind}, not a {kind}.", nameof(parameter));
    }
}
