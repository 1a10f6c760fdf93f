namespace Vornhal.Engine;

/// <summary>A named builder of a fresh object tree; spawned copies are named "<c>Name</c>(Clone)".</summary>
public sealed class Template
{
    readonly Func<World, GameObject> build;

    public Template(string name, Func<World, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal GameObject Build(World world) => build(world);

    public override string ToString() => Name;
}
