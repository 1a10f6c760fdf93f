using Vornhal.Engine;

namespace Vornhal.Desktop;

/// <summary>
/// What a program built on the desktop one (a benchmark, a scene viewer) adds to it without the
/// desktop naming it: scenes registered beside the game's, a scene to start in, and parts that run
/// after the player's own in the loop. A part that also implements <see cref="IFrameObserver"/>
/// sees each frame's figures.
/// </summary>
public sealed class DesktopTools
{
    /// <summary>Registers extra scenes before the start scene is chosen, so <c>--scene</c> can name them.</summary>
    public Action<World>? RegisterScenes { get; init; }

    /// <summary>The scene to start in, instead of the one the options choose.</summary>
    public int? StartScene { get; init; }

    /// <summary>Parts added after the desktop's own, in this order (called once the window is open).</summary>
    public Func<World, IEnumerable<IDesktopPart>>? Parts { get; init; }
}

/// <summary>The figures of one frame of the window loop, for a part that measures.</summary>
/// <param name="FrameMs">The whole frame, from before the first part to after presenting.</param>
/// <param name="WorldMs">The world's frame.</param>
/// <param name="ViewMs">The 3D view.</param>
/// <param name="PartsMs">The parts' drawing after the 3D view.</param>
/// <param name="PresentMs">Presenting the frame.</param>
/// <param name="ViewBytes">Managed bytes the 3D view allocated.</param>
/// <param name="DrawBytes">Managed bytes the whole drawing pass allocated.</param>
/// <param name="FrameBytes">Managed bytes the whole frame allocated on the loop's thread.</param>
/// <param name="DrawCalls">Draw calls of the 3D view.</param>
/// <param name="Triangles">Triangles of the 3D view.</param>
public readonly record struct FrameFigures(
    double FrameMs, double WorldMs, double ViewMs, double PartsMs, double PresentMs,
    long ViewBytes, long DrawBytes, long FrameBytes, int DrawCalls, int Triangles);

/// <summary>A part that is told each frame's figures once the frame is presented.</summary>
public interface IFrameObserver
{
    /// <summary>Called after every frame; true ends the run as the window's close button would.</summary>
    bool FrameDone(World world, in FrameFigures figures);
}
