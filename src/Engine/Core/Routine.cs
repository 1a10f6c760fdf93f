using System.Collections;

namespace Vornhal.Engine;

/// <summary>
/// A timed routine: a C# iterator stepped by the scheduler. Yield <c>null</c> for one frame, a
/// <see cref="WaitSeconds"/>, <see cref="WaitEndOfFrame"/>, <see cref="WaitUntil"/>, or another
/// routine (a <see cref="Routine"/> or an <see cref="IEnumerator"/>) to wait for it to finish.
/// </summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly IEnumerator body;
    internal enum WaitKind { Frame, GameTime, RealTime, EndOfFrame, Until, While, Other }
    internal WaitKind kind;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Routine? other;
    internal int readyFrame;

    internal Routine(Component owner, IEnumerator body) { this.owner = owner; this.body = body; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool Done { get; internal set; }

    public void Stop() => Done = true;
}
