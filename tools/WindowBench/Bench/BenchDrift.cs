using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.WindowBench;

/// <summary>Drifts a benchmark boat from its start position, so some props move every frame.</summary>
sealed class BenchDrift : Component
{
    public Vector3 Start { get; set; }
    public int Index { get; set; }

    protected override void OnUpdate() => Transform.Position = BenchContent.DynamicPosition(Start, Time.Time, Index);
}
