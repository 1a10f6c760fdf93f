using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>Drives a carrier along its own x axis, 0.8 m per frame, until a stopping point sets <see cref="isStop"/>.</summary>
public class Move : Component
{
    public bool isStop;

    protected override void OnStart() => isStop = false;

    protected override void OnUpdate()
    {
        if (!isStop) Transform.Translate(new Vector3(0.8f, 0f, 0f));
    }
}
