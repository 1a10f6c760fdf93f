/*
 * Covers the terrain from height data to drawn chunks: sampling and collision surfaces from
 * TerrainData, colours from TerrainPaint, chunk choice and meshes from TerrainLod, and the Terrain
 * component that caches those meshes. Hills supplies a smooth test surface and Face the direction
 * of a triangle. The surface tests hold vertices against SampleHeight, so its own tests are the
 * base for them. Edits to the data are written with SetHeight and then announced with MarkChanged.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Rendering;

public class TerrainTests
{
    /// <summary>
    /// The resolution counts cells, so there is one more grid point than that along each side; the
    /// default gives cells of 2 m. The slope along X keeps the two axes from looking alike.
    /// </summary>
    static TerrainData Hills(int res = 32, float size = 64f) =>
        TerrainData.FromFunction(res, res, new Vector2(size, size), (x, z) => 3f * MathF.Sin(x * 0.2f) + 2f * MathF.Cos(z * 0.15f) + 0.05f * x);

    /// <summary>
    /// Takes the offset of a triangle's first index and returns the cross product unnormalised. A
    /// positive Y means the triangle faces up.
    /// </summary>
    static Vector3 Face(Vector3[] v, int[] t, int i) => Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);

    [Theory]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.75f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    public void Sampled_height_lies_on_the_cells_drawn_triangles(float fx, float fz)
    {
        var d = new TerrainData(2, 2, new Vector2(4, 4));
        // The four corners do not lie in one plane, so plain bilinear sampling would fail: it
        // gives 3.25 in the middle of the cell, where the diagonal gives 4.
        d.SetHeight(0, 0, 1f); d.SetHeight(1, 0, 3f); d.SetHeight(0, 1, 2f); d.SetHeight(1, 1, 7f);
        d.MarkChanged();
        // The split runs from corner (0,0) to corner (1,1): each half is the plane through its three corners.
        float expected = fx >= fz ? 1f + fx * (3f - 1f) + fz * (7f - 3f) : 1f + fz * (2f - 1f) + fx * (7f - 2f);
        // Cells are 2 m wide, so the fractions are scaled by 2 to land in cell (0,0). For (0.25,
        // 0.75) the second half applies: 1 + 0.75 × 1 + 0.25 × 5 = 3.
        Assert.Equal(expected, d.SampleHeight(fx * 2f, fz * 2f), 4);
    }

    [Fact]
    public void Sampling_clamps_outside_and_matches_the_grid_on_its_points()
    {
        var d = Hills();
        Assert.Equal(d.GetHeight(5, 7), d.SampleHeight(5 * d.CellX, 7 * d.CellZ), 4);
        // Points far outside take the height of the nearest corner of the grid.
        Assert.Equal(d.GetHeight(0, 0), d.SampleHeight(-50f, -50f), 4);
        Assert.Equal(d.GetHeight(d.ResolutionX, d.ResolutionZ), d.SampleHeight(1e4f, 1e4f), 4);
    }

    /// <summary>
    /// The side is the number of steps rounded up, plus one: 32 / 4 + 1 = 9, and for 5 it is 7 + 1
    /// = 8, with a shorter last step from 30 to 32.
    /// </summary>
    [Theory]
    [InlineData(1, 33, 33)]
    [InlineData(4, 9, 9)]
    [InlineData(5, 8, 8)]   // 32 is no multiple of 5: the far edge still closes the surface
    public void Collision_surface_covers_the_terrain_facing_up(int step, int side, int sideAgain)
    {
        var d = Hills();
        var c = d.BuildCollision(step);
        Assert.Equal(side * sideAgain, c.Vertices.Length);
        Assert.Equal((side - 1) * (sideAgain - 1) * 6, c.Triangles.Length);
        float maxX = c.Vertices.Max(v => v.X), maxZ = c.Vertices.Max(v => v.Z);
        Assert.Equal(64f, maxX, 3);
        Assert.Equal(64f, maxZ, 3);
        for (int i = 0; i < c.Triangles.Length; i += 3) Assert.True(Face(c.Vertices, c.Triangles, i).Y > 0f, "clockwise seen from above");
        // Only the vertices are compared, since a coarse step cuts across the ground between them.
        foreach (var v in c.Vertices) Assert.Equal(d.SampleHeight(v.X, v.Z), v.Y, 3);
    }

    [Fact]
    public void A_collision_area_keeps_only_the_cells_that_cover_it()
    {
        var d = Hills(); // 64 m in 32 cells of 2 m
        // On X, 9 to 31 m widens to cells 4 to 16, or 8 to 32 m. On Z, 20 to 41 m widens to cells
        // 10 to 21, or 20 to 42 m. Steps of 2 count from the area's first cell, so Z ends with a
        // single cell, and both sides have six steps.
        var c = d.BuildCollision(2, new System.Numerics.Vector2(9f, 20f), new System.Numerics.Vector2(31f, 41f));
        float minX = c.Vertices.Min(v => v.X), maxX = c.Vertices.Max(v => v.X);
        float minZ = c.Vertices.Min(v => v.Z), maxZ = c.Vertices.Max(v => v.Z);
        Assert.True(minX <= 9f && maxX >= 31f && minZ <= 20f && maxZ >= 41f, "the area is covered");
        Assert.Equal(8f, minX, 3);   // from the cell holding the area's edge
        Assert.Equal(32f, maxX, 3);
        Assert.Equal(20f, minZ, 3);
        Assert.Equal(42f, maxZ, 3);
        Assert.Equal(6 * 6 * 6, c.Triangles.Length); // 7 x 7 samples, the last row closing the edge
        foreach (var v in c.Vertices) Assert.Equal(d.SampleHeight(v.X, v.Z), v.Y, 3);
        for (int i = 0; i < c.Triangles.Length; i += 3) Assert.True(Face(c.Vertices, c.Triangles, i).Y > 0f);
    }

    [Theory]
    [InlineData(-5f, 0f, 0.8f, 0.7f, 0.5f)]
    [InlineData(0f, 0f, 0.8f, 0.7f, 0.5f)]
    [InlineData(5f, 0f, 0.5f, 0.6f, 0.35f)]
    [InlineData(10f, 0f, 0.2f, 0.5f, 0.2f)]
    [InlineData(99f, 0f, 0.2f, 0.5f, 0.2f)]
    [InlineData(10f, 60f, 0.4f, 0.4f, 0.4f)]
    [InlineData(10f, 42.5f, 0.3f, 0.45f, 0.3f)]
    public void Paint_blends_height_bands_and_turns_steep_ground_to_rock(float height, float slope, float r, float g, float b)
    {
        // The bands are passed highest first, so the result must not depend on their being given
        // in ascending order. Height 5 is halfway between them, and heights beyond either end keep
        // that band's colour. Slope 42.5 is halfway from 35 to 50 and mixes ground and rock
        // equally.
        var paint = new TerrainPaint(new TerrainBand(10f, new Color(0.2f, 0.5f, 0.2f)), new TerrainBand(0f, new Color(0.8f, 0.7f, 0.5f)))
        {
            Steep = new Color(0.4f, 0.4f, 0.4f), SteepFrom = 35f, SteepTo = 50f,
        };
        var c = paint.Evaluate(height, slope);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
    }

    [Fact]
    public void The_chunks_round_the_eye_hold_every_chunk_a_view_in_any_direction_chooses()
    {
        var lod = new TerrainLod(Hills(256, 1024f), 16);
        var eye = new Vector3(400, 30, 520);
        var around = new List<TerrainChunk>();
        // The detail factor and the reach have to equal those given to Select below, or the two
        // would choose different chunks.
        lod.SelectAround(eye, 1.5f, 300f, around);
        using var host = new HeadlessHost();
        var cam = host.World.Create("cam").AddComponent(new Camera { FieldOfView = 60f, Near = 0.1f, Far = 300f });
        cam.Transform.Position = eye;
        var seen = new HashSet<TerrainChunk>();
        // 24 headings at three pitches gather what 72 views choose.
        for (int yaw = 0; yaw < 360; yaw += 15)
            foreach (int pitch in new[] { -60, -10, 20 })
            {
                cam.Transform.Rotation = Quat.Euler(pitch, yaw, 0);
                var chosen = new List<TerrainChunk>();
                lod.Select(eye, Frustum.FromMatrix(cam.ViewProjectionMatrix(16f / 9f, 300f)), 1.5f, 300f, chosen);
                seen.UnionWith(chosen);
            }
        // The first argument is the superset: each chunk seen must be among those around the eye.
        Assert.Subset(around.ToHashSet(), seen);
        // Beyond the reach nothing is taken, and no chunk twice.
        Assert.All(around, c => Assert.True(TerrainLod.DistanceToBox(eye, lod.LocalBounds(c)) <= 300f));
        Assert.Equal(around.Count, around.Distinct().Count());
        // Turning round needs far fewer chunks than the whole tree.
        Assert.True(around.Count < lod.NodeCount / 3, $"{around.Count} of {lod.NodeCount}");
    }

    [Fact]
    public void Chosen_chunks_cover_the_terrain_once_and_grow_finer_towards_the_eye()
    {
        var d = Hills(128, 512f);
        var lod = new TerrainLod(d, 16);
        // 128 cells in chunks of 16 make 8 chunks a side, which takes three halvings.
        Assert.Equal(3, lod.MaxDepth);
        // A box of 1000 units each way holds the whole terrain, so distance alone decides the
        // detail.
        var everything = Frustum.FromMatrix(Matrix4x4.CreateOrthographicOffCenter(-1000, 1000, -1000, 1000, -1000, 1000));
        var chosen = new List<TerrainChunk>();
        var eye = new Vector3(40, 10, 40);
        lod.Select(eye, everything, 2f, float.PositiveInfinity, chosen);

        // Area adds up and no two chunks overlap.
        float area = 0f;
        // NodeSize returns the sides along X and Z as X and Y. Together with the overlap check, a
        // matching sum means there is no gap.
        foreach (var c in chosen) { var s = lod.NodeSize(c.Depth); area += s.X * s.Y; }
        Assert.Equal(512f * 512f, area, 0);
        for (int i = 0; i < chosen.Count; i++)
            for (int j = i + 1; j < chosen.Count; j++)
            {
                Bounds a = lod.LocalBounds(chosen[i]), b = lod.LocalBounds(chosen[j]);
                // Neighbours touch along their edges, so the boxes must cross by more than a
                // millimetre to count as overlapping.
                bool overlap = a.Min.X < b.Max.X - 1e-3f && b.Min.X < a.Max.X - 1e-3f && a.Min.Z < b.Max.Z - 1e-3f && b.Min.Z < a.Max.Z - 1e-3f;
                Assert.False(overlap, $"{chosen[i]} overlaps {chosen[j]}");
            }
        var nearest = chosen.OrderBy(c => TerrainLod.DistanceToBox(eye, lod.LocalBounds(c))).First();
        var farthest = chosen.OrderBy(c => TerrainLod.DistanceToBox(eye, lod.LocalBounds(c))).Last();
        // The chunk at the eye must be split down to the deepest level.
        Assert.Equal(lod.MaxDepth, nearest.Depth);
        Assert.True(farthest.Depth < nearest.Depth);
    }

    [Fact]
    public void A_reloaded_terrain_on_the_same_data_reuses_its_chunk_meshes_until_the_data_changes()
    {
        var d = Hills();
        using var host = new HeadlessHost();
        var first = host.World.Create("a").AddComponent(new Terrain { Data = d });
        var second = host.World.Create("b").AddComponent(new Terrain { Data = d });
        var chunk = new TerrainChunk(0, 0, 0);
        var mesh = first.GetChunkMesh(chunk);
        Assert.Same(mesh, second.GetChunkMesh(chunk));
        // The tiling affects the mesh, so a component with another value cannot go on sharing the
        // first one's.
        second.TextureTiling = 3f;
        var retiled = second.GetChunkMesh(chunk);
        Assert.NotSame(mesh, retiled);
        d.SetHeight(0, 0, 9f);
        d.MarkChanged();
        Assert.NotSame(retiled, second.GetChunkMesh(chunk));
        // Hills stays below 3 + 2 + 0.05 × 64 = 8.2, so a highest vertex of 9 can only be the
        // edited point.
        Assert.Equal(9f, second.GetChunkMesh(chunk).Vertices.Max(v => v.Y), 3);
    }

    [Fact]
    public void Chunks_out_of_view_or_reach_are_left_out()
    {
        var d = Hills(128, 512f);
        var lod = new TerrainLod(d, 16);
        using var host = new HeadlessHost();
        var go = host.World.Create("cam");
        go.Transform.Position = new Vector3(10, 20, 10);
        // The camera looks along +Z and slightly down, so ground with a smaller Z than its own
        // lies behind it.
        go.Transform.LookAt(new Vector3(10, 0, 100));
        var cam = go.AddComponent(new Engine.Camera { FieldOfView = 60f, Near = 0.3f, Far = 1000f });
        var f = Frustum.FromMatrix(cam.ViewProjectionMatrix(1.6f, 1000f));
        var chosen = new List<TerrainChunk>();
        lod.Select(go.Transform.Position, f, 2f, 200f, chosen);
        Assert.NotEmpty(chosen);
        float area = 0f;
        foreach (var c in chosen)
        {
            var b = lod.LocalBounds(c);
            // Nothing wholly behind the eye, nothing beyond the reach.
            Assert.True(b.Max.Z > go.Transform.Position.Z, $"{c} lies behind the eye");
            Assert.True(TerrainLod.DistanceToBox(go.Transform.Position, b) <= 200f);
            var s = lod.NodeSize(c.Depth);
            area += s.X * s.Y;
        }
        // Guards against a selection that ignores the view and returns most of the terrain.
        Assert.True(area < 0.5f * 512f * 512f);
    }

    [Fact]
    public void Chunk_mesh_faces_up_with_skirts_facing_out_below_the_surface()
    {
        var d = Hills();
        var lod = new TerrainLod(d, 8);
        var chunk = new TerrainChunk(1, 1, 0);
        var mesh = lod.BuildMesh(chunk, 4f);
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        int grid = 9 * 9;
        // The 9 × 9 grid points come first, followed by nine skirt points for each of the four
        // edges. The triangles keep the same order, and the loops below depend on it.
        Assert.Equal(grid + 4 * 9, v.Length);
        Assert.Equal(8 * 8 * 6 + 4 * 8 * 6, t.Length);
        var b = lod.LocalBounds(chunk);
        var centre = b.Center;
        for (int i = 0; i < 8 * 8 * 6; i += 3) Assert.True(Face(v, t, i).Y > 0f);
        for (int i = 8 * 8 * 6; i < t.Length; i += 3)
        {
            var n = Face(v, t, i);
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Flattened to the horizontal, as only the direction away from the chunk's middle
            // matters.
            var outward = new Vector3(mid.X - centre.X, 0, mid.Z - centre.Z);
            Assert.True(Vector3.Dot(n, outward) > 0f, "skirts face away from the chunk");
            // Compared with the normal's length, because Face does not normalise.
            Assert.True(MathF.Abs(n.Y) < 1e-3f * n.Length(), "skirts hang straight down");
        }
        for (int i = grid; i < v.Length; i++) Assert.True(v[i].Y < b.Min.Y);
        for (int i = 0; i < grid; i++) Assert.Equal(d.SampleHeight(v[i].X, v[i].Z), v[i].Y, 3);
    }

    [Fact]
    public void Neighbouring_chunks_of_one_depth_share_their_edge_exactly()
    {
        var d = Hills();
        var lod = new TerrainLod(d, 8);
        // The first 81 vertices are the surface grid, so the skirts are left out of the
        // comparison.
        var left = lod.BuildMesh(new TerrainChunk(2, 0, 1), 4f).Vertices[..81];
        var right = lod.BuildMesh(new TerrainChunk(2, 1, 1), 4f).Vertices[..81];
        // Each row has nine points: column 8 of the left chunk meets column 0 of the right one. No
        // tolerance is given, as the slightest difference could open a crack.
        for (int j = 0; j <= 8; j++) Assert.Equal(left[j * 9 + 8], right[j * 9]);
    }

    [Fact]
    public void Terrain_component_rebuilds_chunks_after_the_data_changes_and_tells_the_height_in_world_terms()
    {
        using var host = new HeadlessHost();
        var d = Hills();
        var go = host.World.Create("terrain");
        go.Transform.Position = new Vector3(100, 5, 0);
        var terrain = go.AddComponent(new Terrain { Data = d, ChunkCells = 8 });
        Assert.Contains(terrain, host.World.Graphics.Terrains);
        var chunk = new TerrainChunk(0, 0, 0);
        var before = terrain.GetChunkMesh(chunk);
        Assert.Same(before, terrain.GetChunkMesh(chunk));
        d.SetHeight(0, 0, 50f);
        d.MarkChanged();
        Assert.NotSame(before, terrain.GetChunkMesh(chunk));
        // World X 110 less the object's 100 is local X 10, and the object's height of 5 is added
        // to the result. The 999 has no influence.
        Assert.Equal(d.SampleHeight(10f, 20f) + 5f, terrain.HeightAt(new Vector3(110f, 999f, 20f)), 3);
        go.SetActive(false);
        // Deactivating the object takes the terrain off the world's list.
        Assert.DoesNotContain(terrain, host.World.Graphics.Terrains);
    }
}
