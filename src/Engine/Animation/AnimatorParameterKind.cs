namespace Vornhal.Engine;

/// <summary>Kinds of animation controller parameters.</summary>
public enum AnimatorParameterKind
{
    /// <summary>Holds true or false until set again.</summary>
    Bool,
    /// <summary>Set once; the first transition that uses it clears it.</summary>
    Trigger,
}
