namespace Vornhal.Engine;

/// <summary>A state of an animation controller: the clip it plays and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    /// <summary>The clip played in this state; a looping clip loops, any other holds its last pose. Null holds the pose.</summary>
    public AnimationClip? Clip { get; }
    public float Speed { get; set; }
    /// <summary>Transitions out of this state, tried in the order they were added (after the any-state ones).</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public override string ToString() => Name;
}
