using Vornhal.Engine;

namespace Vornhal.Desktop;

/// <summary>A piece of the desktop backend that the window loop drives each frame.</summary>
public interface IDesktopPart : IDisposable
{
    /// <summary>Before the world's frame: read devices and feed the engine.</summary>
    void BeforeFrame(World world);

    /// <summary>After the 3D view is drawn, inside the same drawing pass (UI, overlays, sound out).</summary>
    void AfterDraw(World world);
}
