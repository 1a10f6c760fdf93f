namespace Vornhal.Engine;

/// <summary>One test of a transition: a bool parameter equals <see cref="Value"/>, or a trigger is set.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorParameterKind Kind, bool Value);
