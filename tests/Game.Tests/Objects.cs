using Vornhal.Engine;

namespace Vornhal.Game.Tests;

/// <summary>Finds scene objects by name for tests, inactive ones too (World.Find sees only active ones).</summary>
static class Objects
{
    /// <summary>The first object called <paramref name="name"/>, depth first from the roots, or null.</summary>
    public static GameObject? Named(World w, string name)
    {
        var stack = new Stack<Transform>();
        foreach (var r in w.RootObjects) stack.Push(r.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.Name == name) return t.GameObject;
            foreach (var c in t.Children) stack.Push(c);
        }
        return null;
    }

    /// <summary>As <see cref="Named"/>, failing the test when there is none.</summary>
    public static GameObject Get(World w, string name) => Named(w, name) ?? throw new InvalidOperationException("No object named " + name);
}
