/*
 * Drives TriangleExplosion in a headless world and checks the fragments it spawns, what it hides
 * and when things are destroyed. Vehicle builds a parent with a meshed body and adds the component
 * disabled; each test enables it to set off the explosion, then steps or runs the host. Fragments
 * finds the pieces by name among the root objects, where they can outlive the destroyed vehicle.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Effects;

namespace Vornhal.Game.Tests.Effects;

public class TriangleExplosionTests
{
    /// <summary>A vehicle with a body whose mesh has one sub-mesh per entry of <paramref name="indexCounts"/>.</summary>
    static (HeadlessHost host, GameObject vehicle, GameObject body) Vehicle(params int[] indexCounts)
    {
        var host = new HeadlessHost();
        var w = host.World;
        var mesh = new Mesh("hull");
        var verts = new Vector3[24];
        // Integer division lays the 24 vertices on a 4 x 3 x 2 grid: vertex 17 lands at (1, 1, 1).
        for (int i = 0; i < verts.Length; i++) verts[i] = new Vector3(i % 4, i / 4 % 3, i / 12);
        mesh.Vertices = verts;
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, verts.Length).ToArray();
        mesh.UV = new Vector2[verts.Length];
        mesh.SetSubMeshCount(indexCounts.Length);
        // Each entry counts indices, not triangles, so 60 means 20 triangles. Indices wrap at 24,
        // which lets a count exceed the number of vertices.
        for (int s = 0; s < indexCounts.Length; s++)
            mesh.SetTriangles(Enumerable.Range(0, indexCounts[s]).Select(i => i % verts.Length).ToArray(), s);

        var vehicle = w.Create("Vehicle");
        vehicle.Transform.Position = new Vector3(50, 10, 50);
        var body = w.Create("Body", vehicle.Transform);
        body.AddComponent(new MeshFilter { Mesh = mesh });
        body.AddComponent(new MeshRenderer { Materials = new[] { new Material("a", Color.White), new Material("b", Color.White) } });
        body.AddComponent(new BoxCollider { Size = new Vector3(4, 3, 2) });
        // Added disabled, so the step below settles the world without starting the explosion.
        body.AddComponent(new TriangleExplosion()).Enabled = false;
        host.Step(1);
        return (host, vehicle, body);
    }

    static List<GameObject> Fragments(World w) => w.RootObjects.Where(g => g.Name.StartsWith("Triangle ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Every_twentieth_index_position_becomes_a_fragment_named_after_its_triangle()
    {
        var (host, _, body) = Vehicle(60, 21);
        using (host)
        {
            body.GetComponent<TriangleExplosion>()!.Enabled = true;
            host.Step(3);
            var pieces = Fragments(host.World);
            // The number is the index position divided by three: positions 0, 20 and 40 of the
            // first sub-mesh give 0, 6 and 13. The second has 21 indices, so position 20 yields
            // nothing, as a triangle there would need indices 20 to 22. Numbering restarts with
            // each sub-mesh.
            Assert.Equal(new[] { "Triangle 0", "Triangle 6", "Triangle 13", "Triangle 0" }, pieces.Select(p => p.Name));
            Assert.All(pieces, p =>
            {
                Assert.Equal("Particle", p.Layer);
                // The same triangle in both windings, so a tumbling fragment is visible from
                // either side under back-face culling.
                Assert.Equal(new[] { 0, 1, 2, 2, 1, 0 }, p.GetComponent<MeshFilter>()!.Mesh!.GetTriangles(0));
                Assert.NotNull(p.GetComponent<Rigidbody>());
                Assert.NotNull(p.GetComponent<BoxCollider>());
            });
            // Each fragment takes the material of its own sub-mesh.
            Assert.Equal("b", pieces[3].GetComponent<MeshRenderer>()!.Material!.Name);
            Assert.False(body.GetComponent<MeshRenderer>()!.Enabled);
            Assert.False(body.GetComponent<BoxCollider>()!.Enabled);
        }
    }

    [Fact]
    public void The_vehicle_goes_a_second_later_and_the_fragments_within_ten()
    {
        var (host, vehicle, body) = Vehicle(60);
        using (host)
        {
            body.GetComponent<TriangleExplosion>()!.Enabled = true;
            host.RunSeconds(0.9f);
            Assert.False(vehicle.IsDestroyed);
            // The total is now 1.2 s, past the one-second removal. The further 9 s below bring it
            // to 10.2 s, just past the fragments' limit.
            host.RunSeconds(0.3f);
            Assert.True(vehicle.IsDestroyed);
            Assert.Equal(3, Fragments(host.World).Count);
            host.RunSeconds(9f);
            Assert.Empty(Fragments(host.World));
        }
    }

    [Fact]
    public void Frozen_time_keeps_the_hidden_vehicle()
    {
        var (host, vehicle, body) = Vehicle(60);
        using (host)
        {
            body.GetComponent<TriangleExplosion>()!.Enabled = true;
            // Two steps are enough for the body to be hidden; after that the removal delay must
            // follow scaled time and stand still.
            host.Step(2);
            host.World.Time.TimeScale = 0f;
            host.RunSeconds(3f);
            Assert.False(vehicle.IsDestroyed);
            Assert.False(body.GetComponent<MeshRenderer>()!.Enabled);
        }
    }

    [Fact]
    public void A_mesh_without_triangles_still_hides_and_removes_its_vehicle()
    {
        // No arguments means an empty array, hence a mesh with zero sub-meshes.
        var (host, vehicle, body) = Vehicle();
        using (host)
        {
            body.GetComponent<TriangleExplosion>()!.Enabled = true;
            host.RunSeconds(1.2f);
            Assert.Empty(Fragments(host.World));
            Assert.True(vehicle.IsDestroyed);
        }
    }
}
