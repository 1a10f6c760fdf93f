/*
 * Builds the objects and lookups that the physics tests share. Box and Ball create an object,
 * place it and add its collider, but only Ball adds a Rigidbody, so a Box or Ground is static
 * until a test gives it one. Get and Log are extension methods that fetch components from the
 * result.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public static GameObject Box(World w, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = w.Create(name);
        go.Transform.Position = position;
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return go;
    }

    public static GameObject Ball(World w, string name, Vector3 position, float radius, float mass = 1f, bool gravity = true)
    {
        var go = w.Create(name);
        go.Transform.Position = position;
        go.AddComponent(new SphereCollider { Radius = radius });
        go.AddComponent(new Rigidbody { Mass = mass, UseGravity = gravity });
        return go;
    }

    /// <summary>A 40 x 1 x 40 m static slab whose top is at y = 0.</summary>
    public static GameObject Ground(World w, string name = "Ground") => Box(w, name, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>
    /// Throws when the component is missing, so a badly built scene fails here by name and not
    /// later on a null.
    /// </summary>
    public static T Get<T>(this GameObject go) where T : class => go.GetComponent<T>() ?? throw new InvalidOperationException($"{go.Name} has no {typeof(T).Name}");

    /// <summary>
    /// Repeated calls give the same log, so a test can fetch it again without splitting the record.
    /// </summary>
    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();
}
