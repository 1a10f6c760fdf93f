using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.UI;

/// <summary>A headless world with a canvas, widget builders, a pointer to drive and a journal of button events.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Events = new();
    public World World => Host.World;

    public UiFixture(IReadOnlyList<Func<World, WorldSystem>>? systems = null) => Host = new HeadlessHost(systems: systems);
    public InputState Input => Host.World.Input;

    public GameObject Canvas(string name = "Canvas", int sortOrder = 0, CanvasScaling scaling = CanvasScaling.Expand)
    {
        var go = World.Create(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder, Scaling = scaling });
        return go;
    }

    /// <summary>A child object placed at a top-left-anchored rectangle of reference pixels.</summary>
    public GameObject Box(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = World.Create(name, parent.Transform);
        go.AddComponent(UiRect.At(Vector2.Zero, new Vector2(x, y), new Vector2(w, h)));
        return go;
    }

    public Image Image(GameObject parent, string name, float x, float y, float w, float h, bool raycast = true) =>
        Box(parent, name, x, y, w, h).AddComponent(new Image { RaycastTarget = raycast });

    /// <summary>A button (with its image) whose events are written to <see cref="Events"/> as "Press name" and so on.</summary>
    public Button Button(GameObject parent, string name, float x, float y, float w, float h, bool interactable = true)
    {
        var go = Box(parent, name, x, y, w, h);
        go.AddComponent(new Image());
        var b = go.AddComponent(new Button { Interactable = interactable });
        b.Press += () => Events.Add("Press " + name);
        b.Release += () => Events.Add("Release " + name);
        b.Click += () => Events.Add("Click " + name);
        return b;
    }

    public void Screen(float w, float h) { Input.SetScreenSize(new Vector2(w, h)); Host.Step(); }

    public void Down(float x, float y) { Input.SetPointer(new Vector2(x, y)); Input.SetKey(Key.MouseLeft, true); Host.Step(); }
    public void Move(float x, float y) { Input.SetPointer(new Vector2(x, y)); Host.Step(); }
    public void Up(float x, float y) { Input.SetPointer(new Vector2(x, y)); Input.SetKey(Key.MouseLeft, false); Host.Step(); }
    public void Tap(float x, float y) { Down(x, y); Up(x, y); }

    public void Dispose() => Host.Dispose();
}
