using Vornhal.Engine;

namespace Vornhal.Desktop.Scripted;

/// <summary>Clicks named buttons from code, one a frame once the scene has run its starts, as a player would tap them.</summary>
public sealed class ButtonPresser : IDesktopPart
{
    readonly Queue<string> names;
    int frames;

    public ButtonPresser(IEnumerable<string> names) { this.names = new Queue<string>(names); }

    public void BeforeFrame(World world)
    {
        // Two frames in, every start of the first scene has run.
        if (names.Count == 0 || ++frames < 3) return;
        string name = names.Dequeue();
        var button = world.Find(name)?.GetComponent<Button>();
        if (button == null) world.Log.Warn("--press: no shown button named \"" + name + "\"");
        else button.PerformClick();
    }

    public void AfterDraw(World world) { }

    public void Dispose() { }
}
