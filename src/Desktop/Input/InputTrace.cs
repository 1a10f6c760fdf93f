using Raylib_cs;
using Vornhal.Engine;

namespace Vornhal.Desktop.Input;

/// <summary>
/// Logs what the game received, frame by frame (<c>--log-input</c>): every key and button going down or
/// up as the game's frame saw it, every press and release the UI routed to a button or slider, every
/// full-window advert shown and closed, and the window going fullscreen and back. Lets a scripted run
/// count lost presses.
/// </summary>
public sealed class InputTrace : IDesktopPart
{
    World? hooked;
    long frame;
    bool captured;
    bool wanted;
    int adverts;
    bool borderless;
    readonly List<Vornhal.Ads.ShownAdvert> showing = new();

    public void BeforeFrame(World world)
    {
        frame++;
        if (hooked == world) return;
        hooked = world;
        world.UI.Pressed += s => world.Log.Info($"input: frame {frame} ui press {s.GameObject.Name}");
        world.UI.Released += (s, over) => world.Log.Info($"input: frame {frame} ui release {s.GameObject.Name} {(over ? "over" : "off")}");
    }

    public void AfterDraw(World world)
    {
        // The first frame is drawn: the scene is up and the window takes input.
        if (frame == 1) world.Log.Info("input: ready");
        var input = world.Input;
        if (input.CursorCaptured != captured)
        {
            captured = input.CursorCaptured;
            world.Log.Info($"input: frame {frame} cursor {(captured ? "captured" : "released")}");
        }
        if (input.WantsCapture != wanted)
        {
            wanted = input.WantsCapture;
            world.Log.Info($"input: frame {frame} capture {(wanted ? "wanted" : "not wanted")}");
        }
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != borderless)
        {
            borderless = !borderless;
            world.Log.Info($"input: frame {frame} window {(borderless ? "fullscreen" : "windowed")}");
        }
        world.Adverts.Board.CopyShowing(showing);
        for (; adverts < showing.Count; adverts++) world.Log.Info($"input: frame {frame} advert shown");
        for (; adverts > showing.Count; adverts--) world.Log.Info($"input: frame {frame} advert closed");
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (input.GetKeyDown(k)) world.Log.Info($"input: frame {frame} key down {k}");
            if (input.GetKeyUp(k)) world.Log.Info($"input: frame {frame} key up {k}");
        }
    }

    public void Dispose() { }
}
