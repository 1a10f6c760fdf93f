using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>
/// Drives a carrier along its own x axis, 0.8 m per 1/60 s of real time, until a stopping point sets
/// <see cref="isStop"/>. Real time, not game time: it keeps going while the game is paused.
/// </summary>
public class Move : Component
{
    public bool isStop;

    /// <summary>Metres per sixtieth of a second.</summary>
    public const float StepPerTick = 0.8f;

    protected override void OnStart() => isStop = false;

    protected override void OnUpdate()
    {
        if (!isStop) Transform.Translate(new Vector3(StepPerTick * RealTicks(Time), 0f, 0f));
    }

    /// <summary>
    /// This frame's real time in sixtieths of a second (1 at 60 frames per second). A hitch counts as
    /// at most the game clock's longest frame, so a mover never leaps through a stop line.
    /// </summary>
    public static float RealTicks(GameTime time) => MathF.Min(time.UnscaledDeltaTime, GameTime.MaxFrameTime) * 60f;
}
