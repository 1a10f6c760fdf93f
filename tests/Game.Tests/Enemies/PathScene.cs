using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Enemies;

namespace Vornhal.Game.Tests.Enemies;

/// <summary>A small headless world at 50 frames a second with waypoint paths and path movers.</summary>
public sealed class PathScene : IDisposable
{
    public const float Dt = 0.02f;
    public readonly HeadlessHost Host = new(frameRate: 50f);
    /// <summary>A rocket that does nothing: its copies are counted by name.</summary>
    public readonly Template Rocket = new("X", w => w.Create("X"));
    public World World => Host.World;

    public PathManager Path(params Vector3[] points)
    {
        var container = World.Create("Path");
        var path = container.AddComponent<PathManager>();
        path.waypoints = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var w = World.Create("Waypoint " + i, container.Transform);
            w.Transform.Position = points[i];
            path.waypoints[i] = w.Transform;
        }
        return path;
    }

    /// <summary>A mover on straight segments that starts by itself; <paramref name="setup"/> sets its fields before it exists.</summary>
    public hoMove Mover(string name, PathManager? path, Action<hoMove>? setup = null, Vector3 at = default)
    {
        var go = World.Create(name);
        go.Transform.Position = at;
        var m = new hoMove { pathContainer = path, onStart = true, pathtype = PathType.Linear, rocket = Rocket };
        setup?.Invoke(m);
        return go.AddComponent(m);
    }

    public List<GameObject> Rockets()
    {
        var list = new List<GameObject>();
        foreach (var r in World.RootObjects) if (r.Name == "X(Clone)" && !r.IsDestroyed) list.Add(r);
        return list;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.RunSeconds(s);
    public float Now => World.Time.Time;

    public void Dispose()
    {
        Assert.Equal(0, World.ExceptionCount);
        Host.Dispose();
    }
}

/// <summary>Hears the messages a mover sends to its own object, noting where the mover stood.</summary>
public sealed class Listener : Component
{
    public readonly List<string> Heard = new();
    public readonly List<Vector3> Where = new();

    void Note(string s) { Heard.Add(s); Where.Add(Transform.Position); }
    public void Honk() => Note("honk");
    public void Target(GameObject? g) => Note("object " + g?.Name);
    public void Say(string? s) => Note("text " + s);
    public void Number(float f) => Note("number " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Flat(Vector2 v) => Note($"vector2 {v.X} {v.Y}");
    public void Point(Vector3 v) => Note($"vector3 {v.X} {v.Y} {v.Z}");
}
