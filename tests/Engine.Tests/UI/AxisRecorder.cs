using Vornhal.Engine;

namespace Vornhal.Engine.Tests.UI;

/// <summary>Notes, in its frame step, the aiming axes and a flag as the frame's components see them.</summary>
public sealed class AxisRecorder : Component
{
    public readonly List<(float x, float y)> Axes = new();
    public readonly List<bool> Flags = new();
    public bool Flag;

    protected internal override void OnUpdate()
    {
        Axes.Add((World.Input.GetAxis(InputState.MouseX), World.Input.GetAxis(InputState.MouseY)));
        Flags.Add(Flag);
    }
}
