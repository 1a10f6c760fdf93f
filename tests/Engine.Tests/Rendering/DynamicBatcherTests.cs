/*
 * Feeds small arrays of draw items to DynamicBatcher.Build and reads back the batches, their
 * member lists and the merged vertex and index streams. Quad, Big and Item build the input, and
 * TransformNamed supplies the matrices that make merging hard. Groups turns a built batcher into a
 * short text such as "0,2 1,3" and checks the item-to-batch lookup on the way, so the grouping
 * tests compare plain strings. Build has to run before a stream is read, and one test builds twice
 * with the same batcher to see a changed mesh picked up.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Rendering;

public class DynamicBatcherTests
{
    // A flat quad in the XZ plane facing +Y, wound clockwise seen from above (the engine's front).
    static Mesh Quad(string name = "quad")
    {
        // The colours and texture coordinates differ at each corner, so a vertex that took another
        // corner's attributes shows up.
        var m = new Mesh(name)
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)],
            UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Colors = [new(10, 20, 30), new(40, 50, 60), new(70, 80, 90), new(1, 2, 3)],
        };
        // For the first triangle the cross product of (0,0,1) and (1,0,1) is (0,1,0), so this
        // order faces +Y and agrees with the normals computed next.
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// Has exactly DefaultMaxMeshVertices vertices, and the grouping cases expect it to be left
    /// out, so a mesh at the limit already counts as too large.
    /// </summary>
    static Mesh Big()
    {
        var m = new Mesh("big") { Vertices = new Vector3[DynamicBatcher.DefaultMaxMeshVertices] };
        m.SetTriangles([0, 1, 2]);
        return m;
    }

    static DrawItem Item(Mesh mesh, Material m, Matrix4x4 world, bool dynamic = true, int subMesh = 0) =>
        new() { Mesh = mesh, Material = m, World = world, Dynamic = dynamic, SubMesh = subMesh };

    public static TheoryData<string> Transforms => new() { "turned", "squashed", "mirrored", "mirrored-turned" };

    /// <summary>
    /// Matrices apply from left to right. "squashed" turns before it stretches Z by 4, which slants
    /// the surface, so a normal moved like a position would no longer stand square to it. The last
    /// arm serves "mirrored-turned": its -2 on Y leaves a quad at height 0 in place but turns the
    /// normal to -Y, so the triangle order has to be swapped to match.
    /// </summary>
    static Matrix4x4 TransformNamed(string name) => name switch
    {
        "turned" => Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.4f, -1.1f) * Matrix4x4.CreateTranslation(3, 1, -2),
        "squashed" => Matrix4x4.CreateRotationX(0.6f) * Matrix4x4.CreateScale(1f, 1f, 4f) * Matrix4x4.CreateTranslation(0, 2, 5),
        "mirrored" => Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(1, 0, 0),
        _ => Matrix4x4.CreateScale(1f, -2f, 1f) * Matrix4x4.CreateRotationY(1.2f) * Matrix4x4.CreateTranslation(-4, 0, 7),
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Merged_triangles_are_the_parts_in_world_space_facing_the_way_their_normals_point(string transform)
    {
        var mat = new Material("skin", Color.White);
        var a = Quad("a");
        var b = Quad("b");
        var worldA = TransformNamed(transform);
        var worldB = Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(10, 0, 0);
        var items = new[] { Item(a, mat, worldA), Item(b, mat, worldB) };
        var batcher = new DynamicBatcher();
        batcher.Build(items);

        var batch = Assert.Single(batcher.Batches.ToArray());
        // Two quads of 4 vertices and 6 indices make 8 and 12.
        Assert.Equal((0, 2, 8, 12), (batch.FirstItem, batch.ItemCount, batch.VertexCount, batch.IndexCount));
        var pos = batcher.Positions.Slice(batch.FirstVertex, batch.VertexCount).ToArray();
        var nrm = batcher.Normals.Slice(batch.FirstVertex, batch.VertexCount).ToArray();
        // The indices count from the batch's own first vertex, which is why they can be used on
        // the slices above without an offset.
        var idx = batcher.Indices.Slice(batch.FirstIndex, batch.IndexCount).ToArray();

        for (int t = 0; t < idx.Length; t += 3)
        {
            // Parts are written in item order with six indices each, so the first two triangles
            // belong to a. Both quads have the same corners, so a.Vertices can stand for b as
            // well.
            var world = t < 6 ? worldA : worldB;
            Vector3 p0 = pos[idx[t]], p1 = pos[idx[t + 1]], p2 = pos[idx[t + 2]];
            // Every corner is a source corner moved by its own part's matrix.
            var expected = a.Vertices.Select(v => Vector3.Transform(v, world)).ToArray();
            foreach (var p in new[] { p0, p1, p2 })
                Assert.Contains(expected, e => Vector3.Distance(e, p) < 1e-4f);
            // Clockwise front: the face's cross product and the vertex normals agree, and the normal
            // stands square to the surface however the part was scaled.
            var face = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            for (int k = 0; k < 3; k++)
            {
                var n = Vector3.Normalize(nrm[idx[t + k]]);
                // The dot product is signed, so a flipped triangle fails with about -1, and 0.999
                // allows only some 2.6 degrees of tilt.
                Assert.True(Vector3.Dot(face, n) > 0.999f, $"triangle {t / 3}: face {face}, normal {n}");
            }
        }
    }

    [Fact]
    public void Texture_coordinates_and_colours_come_along_with_their_vertices()
    {
        var mat = new Material("skin", Color.White);
        var q = Quad();
        var items = new[] { Item(q, mat, Matrix4x4.CreateTranslation(0, 5, 0)), Item(q, mat, Matrix4x4.CreateTranslation(0, 9, 0)) };
        var batcher = new DynamicBatcher();
        batcher.Build(items);
        var pos = batcher.Positions.ToArray();
        var uv = batcher.UV.ToArray();
        var col = batcher.Colors.ToArray();
        for (int v = 0; v < pos.Length; v++)
        {
            // Both items are moved along Y only, so X and Z alone identify the source corner.
            // Without a match the index is -1 and the lookup below throws, which fails the test.
            int src = Array.FindIndex(q.Vertices, s => Vector3.Distance(new Vector3(s.X, 0, s.Z), new Vector3(pos[v].X, 0, pos[v].Z)) < 1e-5f);
            Assert.Equal(q.UV![src], uv[v]);
            Assert.Equal(q.Colors![src], col[v]);
        }
    }

    /// <summary>
    /// Slices Members by each batch's FirstMember and ItemCount, then joins members with commas and
    /// batches with spaces. No batches give an empty string.
    /// </summary>
    static string Groups(DynamicBatcher batcher, int items)
    {
        var members = batcher.Members.ToArray();
        var batches = batcher.Batches.ToArray();
        for (int b = 0; b < batches.Length; b++)
        {
            var own = members.Skip(batches[b].FirstMember).Take(batches[b].ItemCount).ToArray();
            // FirstItem is the lowest item index among the members, even where the members are not
            // neighbours in draw order.
            Assert.Equal(own.Min(), batches[b].FirstItem);
            Assert.All(own, i => Assert.Equal(b, batcher.BatchOf(i)));
        }
        // An item that joined no batch must answer -1.
        Assert.All(Enumerable.Range(0, items).Where(i => !members.Contains(i)), i => Assert.Equal(-1, batcher.BatchOf(i)));
        return string.Join(" ", batches.Select(r => string.Join(",", members.Skip(r.FirstMember).Take(r.ItemCount))));
    }

    // Letters name the items in draw order: A and B are two materials on small moving parts,
    // s a static batch or terrain chunk, L a large mesh, T a transparent part.
    [Theory]
    [InlineData("AAA", "0,1,2")]
    [InlineData("ABA", "0,2")]
    [InlineData("ABAB", "0,2 1,3")]
    [InlineData("A", "")]
    [InlineData("AB", "")]
    [InlineData("AAsAA", "0,1,3,4")]
    [InlineData("LALsA", "1,4")]
    [InlineData("TT", "")]
    [InlineData("sss", "")]
    public void Gathers_the_small_moving_parts_of_each_opaque_material(string order, string expected)
    {
        var a = new Material("a", Color.White);
        var b = new Material("b", Color.White);
        var t = new Material("t", Color.White) { Transparent = true };
        var small = Quad();
        var big = Big();
        // 's' shares its mesh and material with 'A', so only the Dynamic flag can keep it out. In
        // "AAsAA" it does not cut the group either: 0,1,3,4 stay together. A lone item, such as
        // the B in "ABA", gets no batch.
        var items = order.Select(c => c switch
        {
            'A' => Item(small, a, Matrix4x4.Identity),
            'B' => Item(small, b, Matrix4x4.Identity),
            's' => Item(small, a, Matrix4x4.Identity, dynamic: false),
            'L' => Item(big, a, Matrix4x4.Identity),
            _ => Item(small, t, Matrix4x4.Identity),
        }).ToArray();
        var batcher = new DynamicBatcher();
        batcher.Build(items);
        Assert.Equal(expected, Groups(batcher, items.Length));
    }

    [Fact]
    public void A_group_is_cut_before_it_outgrows_a_batch()
    {
        var a = new Material("a", Color.White);
        var q = Quad();
        var items = Enumerable.Range(0, 5).Select(i => Item(q, a, Matrix4x4.CreateTranslation(i, 0, 0))).ToArray();
        // Quads of 4 vertices pass the mesh limit of 5, and two of them fill a batch of 8. Five
        // items therefore give 0,1 and 2,3, and the fifth is left without a partner.
        var batcher = new DynamicBatcher(maxMeshVertices: 5, maxBatchVertices: 8);
        batcher.Build(items);
        Assert.Equal("0,1 2,3", Groups(batcher, items.Length));
        Assert.All(batcher.Batches.ToArray(), r => Assert.Equal(8, r.VertexCount));
        // The second batch starts again from index 0, so no index exceeds 7.
        Assert.All(batcher.Indices.ToArray(), i => Assert.InRange(i, 0, 7));
    }

    [Fact]
    public void Follows_a_mesh_changed_in_place_and_draws_only_the_sub_mesh_asked_for()
    {
        var a = new Material("a", Color.White);
        var q = Quad();
        q.SetSubMeshCount(2);
        q.SetTriangles([0, 1, 2], 0);
        q.SetTriangles([0, 2, 3], 1);
        var items = new[] { Item(q, a, Matrix4x4.Identity, subMesh: 1), Item(q, a, Matrix4x4.Identity, subMesh: 1) };
        var batcher = new DynamicBatcher();
        batcher.Build(items);
        Assert.Equal(6, batcher.Indices.Length);
        // Corner (0,0,1) is vertex 1, which only sub-mesh 0 uses, so it must not be copied for
        // sub-mesh 1.
        Assert.DoesNotContain(batcher.Positions.ToArray(), p => p == new Vector3(0, 0, 1));

        // Writing an element leaves the array itself the same object, so MarkChanged has to
        // announce the edit before the next Build. Vertex 3 is used by sub-mesh 1 and must
        // therefore show up.
        q.Vertices[3] = new Vector3(5, 0, 0);
        q.MarkChanged();
        batcher.Build(items);
        Assert.Contains(new Vector3(5, 0, 0), batcher.Positions.ToArray());
    }

    [Fact]
    public void A_mesh_with_a_broken_index_is_left_to_draw_on_its_own()
    {
        var a = new Material("a", Color.White);
        var broken = Quad();
        // Index 9 points past the four vertices. The two broken items share mesh and material and
        // would otherwise pair up; the sound quads after them must still merry into one batch.
        broken.SetTriangles([0, 1, 9]);
        var items = new[] { Item(broken, a, Matrix4x4.Identity), Item(broken, a, Matrix4x4.Identity), Item(Quad(), a, Matrix4x4.Identity), Item(Quad(), a, Matrix4x4.Identity) };
        var batcher = new DynamicBatcher();
        batcher.Build(items);
        Assert.Equal("2,3", Groups(batcher, items.Length));
    }
}
