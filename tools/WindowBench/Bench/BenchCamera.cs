using Vornhal.Engine;

namespace Vornhal.WindowBench;

/// <summary>Moves its object along the benchmark's camera path by game time.</summary>
sealed class BenchCamera : Component
{
    protected override void OnUpdate()
    {
        BenchContent.CameraPose(Time.Time, out var p, out var r);
        Transform.SetPositionAndRotation(p, r);
    }
}
