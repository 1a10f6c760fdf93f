namespace Vornhal.Engine;

/// <summary>
/// A way from one state (or from any state) to another. It is taken when every condition holds and,
/// with an exit time, once the state has played that many clip lengths; a transition with neither
/// is taken at once. Set up in a chain:
/// <code>controller.AddTransition("Closed", "Lowering").OnTrigger("lower").FadeOver(0.2f);</code>
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        Controller = controller;
        From = from;
        To = to;
    }

    public AnimatorController Controller { get; }
    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Clip lengths the state must have played first (1 = its end), or null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Seconds over which the new state's clip fades in and the old one out.</summary>
    public float Duration { get; private set; }

    /// <summary>For an any-state transition: whether it may restart the state it leads to.</summary>
    public bool AllowsSelf { get; private set; }

    /// <summary>Requires bool parameter <paramref name="parameter"/> to equal <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        Controller.Require(parameter, AnimatorParameterKind.Bool);
        conditions.Add(new AnimatorCondition(parameter, AnimatorParameterKind.Bool, value));
        return this;
    }

    /// <summary>Requires the trigger to be set; taking the transition clears it.</summary>
    public AnimatorTransition OnTrigger(string trigger)
    {
        Controller.Require(trigger, AnimatorParameterKind.Trigger);
        conditions.Add(new AnimatorCondition(trigger, AnimatorParameterKind.Trigger, true));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition FadeOver(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition AllowingSelf(bool allow = true)
    {
        AllowsSelf = allow;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any"} -> {To.Name}";
}
