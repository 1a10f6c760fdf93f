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

    /// <summary>
    /// Destroyed copies are kept and reborn by the next spawn instead of being built again: objects, poses, names,
    /// tags, layers and every component's fields as the builder left them, then created, enabled and started as a
    /// fresh copy is. A copy whose objects or components changed after its build is not kept.
    /// </summary>
    public bool Poolable { get; init; }

    internal GameObject Build(World world) => build(world);

    public override string ToString() => Name;
}
