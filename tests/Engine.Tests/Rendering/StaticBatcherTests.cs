/*
 * Checks how StaticBatcher merges static renderers into combined meshes and when it does so again.
 * Add places renderers in a HeadlessHost world, and StaticBatcher.Update reads them from that
 * world's Graphics. Update returns true when it rebuilt, and the tests then inspect Batches and
 * Holds.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Rendering;

public class StaticBatcherTests
{
    static Mesh Triangle()
    {
        var m = new Mesh("tri") { Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY] };
        // This order has its cross product along +Y, which the mirroring test relies on.
        m.SetTriangles([0, 1, 2]);
        return m;
    }

    /// <summary>
    /// Returns the renderer rather than the object, because Holds is asked about renderers.
    /// </summary>
    static MeshRenderer Add(World w, Mesh mesh, Vector3 at, Material m, bool isStatic = true, string layer = "Default")
    {
        var go = w.Create("prop");
        go.Layer = layer;
        go.Transform.Position = at;
        go.AddComponent(new MeshFilter { Mesh = mesh });
        return go.AddComponent(new MeshRenderer { Material = m, Static = isStatic });
    }

    [Fact]
    public void Static_opaque_renderers_merge_by_region_and_surface_with_colours_baked_in()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var mesh = Triangle();
        var red = new Material("red", new Color(1, 0, 0));
        var blue = new Material("blue", new Color(0, 0, 1));
        var glow = new Material("glow", Color.White) { Emission = new Color(1, 1, 0) };
        var glass = new Material("glass", Color.White) { Transparent = true };
        var a = Add(w, mesh, new Vector3(1, 0, 1), red);
        var b = Add(w, mesh, new Vector3(5, 0, 5), blue);            // same cell, same kind of surface: one batch
        var c = Add(w, mesh, new Vector3(100, 0, 1), red);          // another cell
        var d = Add(w, mesh, new Vector3(2, 0, 2), glow);           // another kind of surface
        var e = Add(w, mesh, new Vector3(3, 0, 3), glass);          // transparent: drawn on its own
        var f = Add(w, mesh, new Vector3(4, 0, 4), red, isStatic: false);
        var g = Add(w, mesh, new Vector3(4, 0, 4), red, layer: "UI");

        // With cells of 50 the objects at X 1 to 5 share one cell, and the one at 100 falls in
        // another.
        var batcher = new StaticBatcher { CellSize = 50f };
        Assert.True(batcher.Update(w.Graphics));
        // The batches are a with b, then c, d and g alone. Unlike in the dynamic batcher's tests,
        // a single renderer gets a batch too.
        Assert.Equal(4, batcher.Batches.Count);
        Assert.True(batcher.Holds(a) && batcher.Holds(b) && batcher.Holds(c) && batcher.Holds(d) && batcher.Holds(g));
        Assert.False(batcher.Holds(e));
        Assert.False(batcher.Holds(f));

        var pair = Assert.Single(batcher.Batches, x => x.RendererCount == 2);
        Assert.Equal(6, pair.Mesh.VertexCount);
        // Red and blue can share one batch because each colour is written into the vertices. The
        // batch material has to be white so as not to tint them again.
        Assert.Equal(Color.White, pair.Material.Color);
        // The triangle's corner (0,0,1) moved by b's position (5,0,5).
        Assert.Contains(new Vector3(5, 0, 6), pair.Mesh.Vertices);   // world space
        Assert.Contains(new Color32(255, 0, 0), pair.Mesh.Colors!);
        Assert.Contains(new Color32(0, 0, 255), pair.Mesh.Colors!);
        // From a's origin corner at (1,0,1) to b's farthest reach, 5 + 1 on X and Z.
        Assert.Equal(Bounds.FromMinMax(new Vector3(1, 0, 1), new Vector3(6, 0, 6)), pair.Bounds);
        Assert.Single(batcher.Batches, x => x.Material.Emission == new Color(1, 1, 0));
        Assert.Single(batcher.Batches, x => x.Layer == "UI");
    }

    [Fact]
    public void Rebuilds_only_when_a_static_renderer_changes()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var mesh = Triangle();
        var m = new Material("m", Color.White);
        var a = Add(w, mesh, Vector3.Zero, m);
        Add(w, mesh, new Vector3(3, 0, 0), m);
        var batcher = new StaticBatcher();
        Assert.True(batcher.Update(w.Graphics));
        // Nothing changed since the last call, so the batches are kept.
        Assert.False(batcher.Update(w.Graphics));
        Add(w, mesh, new Vector3(9, 0, 0), m, isStatic: false);       // a moving object comes: no rebuild
        Assert.False(batcher.Update(w.Graphics));
        a.Transform.Position = new Vector3(0, 1, 0);
        Assert.True(batcher.Update(w.Graphics));
        // The colour is baked into the vertices, so changing it on the material makes the merged
        // mesh stale.
        m.Color = Color.Red;
        Assert.True(batcher.Update(w.Graphics));
        a.GameObject.SetActive(false);
        Assert.True(batcher.Update(w.Graphics));
        Assert.False(batcher.Holds(a));
        // Of the two static renderers only the second remains; the moving one never counted.
        Assert.Equal(1, batcher.Batches.Single().RendererCount);
    }

    [Fact]
    public void A_mirroring_pose_keeps_the_front_face_up()
    {
        using var host = new HeadlessHost();
        var r = Add(host.World, Triangle(), Vector3.Zero, new Material("m", Color.White));
        // Negating X turns the corners to (0,0,0), (0,0,1), (-1,0,0), whose cross product points
        // to -Y. The batcher has to swap two indices to keep the face up.
        r.Transform.LocalScale = new Vector3(-1, 1, 1);
        var batcher = new StaticBatcher();
        batcher.Update(host.World.Graphics);
        var mesh = batcher.Batches.Single().Mesh;
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Y > 0f);
    }
}
