using Vornhal.Engine;

namespace Vornhal.Desktop.Scripted;

/// <summary>
/// Presses pad buttons through the engine's input, one every few frames after the scripted clicks, as
/// a player with a pad would (scripted screenshots of the pad's focus, where the window has no pad).
/// </summary>
public sealed class PadPresser : IDesktopPart
{
    /// <summary>The names <c>--pad</c> takes.</summary>
    public static readonly IReadOnlyDictionary<string, Key> Buttons = new Dictionary<string, Key>
    {
        ["up"] = Key.PadUp, ["down"] = Key.PadDown, ["left"] = Key.PadLeft, ["right"] = Key.PadRight,
        ["a"] = Key.PadSouth, ["b"] = Key.PadEast, ["x"] = Key.PadWest, ["y"] = Key.PadNorth, ["start"] = Key.PadStart,
    };

    const int Gap = 4;
    readonly Queue<Key> keys = new();
    readonly int startFrame;
    int frames;

    /// <param name="after">Frames to wait first (the scripted clicks go one a frame).</param>
    public PadPresser(IEnumerable<string> names, int after)
    {
        foreach (var n in names) keys.Enqueue(Buttons[n]);
        startFrame = 3 + after;
    }

    public void BeforeFrame(World world)
    {
        if (keys.Count == 0 || ++frames < startFrame || (frames - startFrame) % Gap != 0) return;
        world.Input.PressKey(keys.Dequeue());
    }

    public void AfterDraw(World world) { }

    public void Dispose() { }
}
