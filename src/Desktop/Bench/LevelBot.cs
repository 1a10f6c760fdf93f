using Vornhal.Engine;
using Vornhal.Game.Level;

namespace Vornhal.Desktop.Bench;

/// <summary>For benchmarking a level in the window: holds the fire button and sweeps the aim slowly.</summary>
public sealed class LevelBot : IDesktopPart
{
    float t;

    public void BeforeFrame(World world)
    {
        var gm = GameManager.Of(world);
        if (gm == null) return;
        if (!GameManager.isPressed) gm.PointerDown();
        t += world.Time.UnscaledDeltaTime;
        world.Input.AddAxis(InputState.MouseX, MathF.Sin(t * 0.7f) * 0.02f);
    }

    public void AfterDraw(World world) { }

    public void Dispose() { }
}
