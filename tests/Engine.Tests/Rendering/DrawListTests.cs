/*
 * Checks what DrawList.Build puts in its opaque and transparent lists for a given camera: the
 * order, the choice of mesh, what is left out, and how batches and terrain take the place of
 * single renderers. Add and Camera fill a world, Build is run on its graphics, and the resulting
 * items are inspected without drawing anything. The camera stays at the origin looking along +Z
 * unless a test moves it, so an object's z is its depth. Where a batcher is used, it must be
 * updated before the list is built.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// A single triangle is enough: its corners span the bounds of a unit cube, from -0.5 to 0.5 on
    /// each axis. Every call returns a new mesh, so tests can tell objects apart by reference.
    /// </summary>
    static Mesh Cube()
    {
        var m = new Mesh("cube") { Vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f)] };
        m.SetTriangles([0, 1, 2]);
        return m;
    }

    static MeshRenderer Add(World w, string name, Vector3 at, Material m, string layer = "Default", bool isStatic = false)
    {
        var go = w.Create(name);
        go.Layer = layer;
        go.Transform.Position = at;
        go.AddComponent(new MeshFilter { Mesh = Cube() });
        return go.AddComponent(new MeshRenderer { Material = m, Static = isStatic });
    }

    static Engine.Camera Camera(World w, HashSet<string>? layers = null)
    {
        var go = w.Create("cam");
        return go.AddComponent(new Engine.Camera { FieldOfView = 60f, Near = 0.3f, Far = 200f, Layers = layers });
    }

    [Fact]
    public void Opaque_items_come_near_to_far_and_transparent_far_to_near()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var solid = new Material("solid", Color.White);
        var glass = new Material("glass", Color.White) { Transparent = true };
        // Objects are added out of depth order, so a list that merely kept the order of creation
        // would fail.
        Add(w, "o20", new Vector3(0, 0, 20), solid);
        Add(w, "o5", new Vector3(0, 0, 5), solid);
        Add(w, "o50", new Vector3(0, 0, 50), solid);
        Add(w, "t10", new Vector3(0, 0, 10), glass);
        Add(w, "t40", new Vector3(0, 0, 40), glass);
        var cam = Camera(w);
        var list = new DrawList();
        list.Build(w.Graphics, cam, 1.5f, null);
        Assert.Equal(3, list.OpaqueCount);
        Assert.Equal(2, list.TransparentCount);
        var o = list.Opaque.ToArray().Select(i => i.Distance).ToArray();
        // Compares the distances with their own sorted copy, which checks the order without
        // relying on how distance is measured.
        Assert.Equal(o.OrderBy(x => x), o);
        Assert.True(list.Transparent[0].Distance > list.Transparent[1].Distance);
    }

    /// <summary>
    /// The switch depends on the field of view as well as on distance. At 60 degrees it falls
    /// between 20 and 50 m, at 20 degrees between 50 and 130 m, although FarDistance is 40 in every
    /// row.
    /// </summary>
    [Theory]
    [InlineData(60f, 20f, false)]
    [InlineData(60f, 50f, true)]
    [InlineData(20f, 50f, false)] // through a scope the far one is seen close up
    [InlineData(20f, 130f, true)]
    public void A_mesh_with_a_far_stand_in_is_drawn_by_it_beyond_its_distance(float fov, float distance, bool far)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var r = Add(w, "figure", new Vector3(0, 0, distance), new Material("m", Color.White));
        var mesh = r.GetComponent<MeshFilter>()!.Mesh!;
        mesh.Far = Cube();
        mesh.FarDistance = 40f;
        var cam = Camera(w);
        cam.FieldOfView = fov;
        var list = new DrawList();
        list.Build(w.Graphics, cam, 1.5f, null);
        // Both meshes have the same shape, so only the reference shows which one was chosen.
        Assert.Same(far ? mesh.Far : mesh, Assert.Single(list.Opaque.ToArray()).Mesh);
    }

    [Fact]
    public void Leaves_out_other_layers_what_is_off_screen_and_what_fog_hides()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var m = new Material("m", Color.White);
        Add(w, "seen", new Vector3(0, 0, 10), m);
        Add(w, "behind", new Vector3(0, 0, -10), m);
        Add(w, "aside", new Vector3(60, 0, 10), m);
        Add(w, "hud", new Vector3(0, 0, 12), m, layer: "UI");
        // At 150 m this is still within the camera's far plane of 200, so only the fog can remove
        // it.
        Add(w, "in fog", new Vector3(0, 0, 150), m);
        w.Graphics.Settings.Fog = true;
        w.Graphics.Settings.FogDensity = 0.05f;   // nothing shows past about 111 m
        var cam = Camera(w, new HashSet<string> { "Default" });
        var list = new DrawList();
        list.Build(w.Graphics, cam, 1.5f, null);
        // The fog's reach, not the far plane, must become the view distance here.
        Assert.Equal(DrawList.FogReach(0.05f), list.ViewDistance, 3);
        var item = Assert.Single(list.Opaque.ToArray());
        Assert.Equal(new Vector3(0, 0, 10), item.World.Translation);
        // Counts "behind", "aside" and "in fog". The "hud" object is dropped for its layer and is
        // not part of this number.
        Assert.Equal(3, list.Culled);
    }

    [Fact]
    public void Batched_renderers_are_drawn_by_their_batch_and_terrain_by_its_chunks()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var m = new Material("m", Color.White);
        Add(w, "a", new Vector3(0, 0, 10), m, isStatic: true);
        Add(w, "b", new Vector3(1, 0, 10), m, isStatic: true);
        // Shares the material of the two static renderers but is not static, so it must stay out
        // of their batch.
        Add(w, "moving", new Vector3(2, 0, 10), m);
        var ground = new Material("ground", Color.White);
        var t = w.Create("terrain");
        t.Transform.Position = new Vector3(-32, -2, 0);
        var terrain = t.AddComponent(new Terrain { Data = new TerrainData(32, 32, new Vector2(64, 64)), Material = ground, ChunkCells = 8 });
        var cam = Camera(w);
        cam.Transform.Position = new Vector3(0, 3, 0);
        var batcher = new StaticBatcher();
        // Has to run before Build, which takes the merged meshes from the batcher.
        batcher.Update(w.Graphics);
        var list = new DrawList();
        list.Build(w.Graphics, cam, 1.5f, batcher);
        var items = list.Opaque.ToArray();
        // The identity matrix shows that the batch's vertices are already in world space; a
        // renderer's own matrix would move them a second time.
        Assert.Single(items, i => i.Mesh == batcher.Batches[0].Mesh && i.World == Matrix4x4.Identity);
        // Finding exactly one other item with this material proves that "a" and "b" are not drawn
        // again beside their batch.
        Assert.Single(items, i => i.Material == m && i.Mesh != batcher.Batches[0].Mesh);
        var chunks = items.Where(i => i.Material == ground).ToArray();
        Assert.NotEmpty(chunks);
        Assert.All(chunks, c => Assert.Equal(t.Transform.LocalToWorld, c.World));
        Assert.Equal(chunks.Length, chunks.Select(c => c.Mesh).Distinct().Count());
        // The node count covers the whole tree of detail levels, so drawing that many would mean
        // coarse and fine chunks on top of each other.
        Assert.True(chunks.Length < terrain.Lod!.NodeCount);
        // Only the moving renderer may be merged again each frame; batches and chunks keep their own buffers.
        Assert.Equal(new[] { "moving" }, items.Where(i => i.Dynamic).Select(i => i.Material == m ? "moving" : "other"));
    }

    [Theory]
    // Eye above the cover: the half of the ground under it is left out, the rest drawn.
    [InlineData(20f, true)]
    // Eye below the cover (under water): nothing of the ground is hidden.
    [InlineData(-10f, false)]
    public void Terrain_chunks_wholly_under_the_covering_surface_are_not_drawn_when_seen_from_above_it(float eyeHeight, bool hidden)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var ground = new Material("ground", Color.White);
        // Ground at 5 m for x < 32, at -5 m beyond: a shelf and a sea floor, covered at 0.
        var data = TerrainData.FromFunction(33, 33, new Vector2(64, 64), (x, z) => x < 32f ? 5f : -5f);
        var t = w.Create("terrain");
        // The terrain is not moved, so heights in its meshes can be compared directly with the
        // cover at 0.
        var terrain = t.AddComponent(new Terrain { Data = data, Material = ground, ChunkCells = 4, CoveredBelow = 0f });
        var cam = w.Create("cam").AddComponent(new Engine.Camera { FieldOfView = 90f, Near = 0.3f, Far = 500f });
        // Stands at x = 32, on the border between shelf and sea floor, and looks along +Z, so both
        // halves are in view.
        cam.Transform.Position = new Vector3(32, eyeHeight, -40);
        cam.Transform.Rotation = Quat.Euler(20, 0, 0);

        var list = new DrawList();
        list.Build(w.Graphics, cam, 1.5f, null);
        var lod = terrain.Lod!;
        // ToList copies the meshes now, because the same DrawList is built again below.
        var drawn = list.Opaque.ToArray().Where(i => i.Material == ground).Select(i => i.Mesh).ToList();
        // Nothing lies below negative infinity, so the second build gives the full set for the
        // same view, and the difference is what the cover removed.
        terrain.CoveredBelow = float.NegativeInfinity;
        list.Build(w.Graphics, cam, 1.5f, null);
        var all = list.Opaque.ToArray().Where(i => i.Material == ground).Select(i => i.Mesh).ToList();

        Assert.NotEmpty(drawn);
        // The chunks left out are exactly those whose whole box lies under the cover.
        var left = all.Except(drawn).ToList();
        Assert.Equal(hidden, left.Count > 0);
        // A chunk on the slope between -5 and 5 reaches above the cover, so it must not be among
        // those left out.
        Assert.All(left, m => Assert.True(m.Bounds.Max.Y < 0f, $"{m.Name} reaches {m.Bounds.Max.Y}"));
        // The reverse check: no drawn chunk may lie wholly under the cover. It is skipped for the
        // eye below the cover, where such chunks are rightly drawn.
        if (hidden) Assert.All(drawn, m => Assert.True(m.Bounds.Max.Y >= 0f, $"{m.Name} is under the cover but drawn"));
    }
}
