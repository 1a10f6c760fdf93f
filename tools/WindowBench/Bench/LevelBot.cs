using Vornhal.Desktop;
using Vornhal.Engine;
using Vornhal.Game.Bot;

namespace Vornhal.WindowBench;

/// <summary>For benchmarking a level in the window: the player bot plays it, as the headless playtest does.</summary>
public sealed class LevelBot : IDesktopPart
{
    readonly PlayerBot bot = PlayerBot.Human();

    public void BeforeFrame(World world) => bot.Tick(world);

    public void AfterDraw(World world) { }

    public void Dispose() { }
}
