using System.Collections;
using System.Globalization;
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>
/// Bursts its object's mesh into loose triangle fragments, hides the object and a second later destroys the
/// object's parent. Disabled in the scene data; enabling it is what sets it off, once.
/// </summary>
public class TriangleExplosion : Component
{
    // Thinner than this and the box of a flat triangle gives the physics nothing to rest on.
    const float MinThickness = 0.04f;

    protected override void OnStart() => StartRoutine(SplitMesh(true));

    /// <summary>Makes the fragments; with <paramref name="destroy"/> the object's parent goes one second later.</summary>
    public IEnumerator SplitMesh(bool destroy)
    {
        // The engine has no skinned renderers, so no object has both kinds and the first frame always passes.
        yield return null;

        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;

        var filter = GetComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>();
        var mesh = filter?.Mesh;
        var materials = renderer?.Materials ?? Array.Empty<Material>();

        if (mesh != null)
        {
            var verts = mesh.Vertices;
            var normals = mesh.Normals;
            var uvs = mesh.UV;
            var colors = mesh.Colors;
            Vector3 position = Transform.Position;
            Quaternion rotation = Transform.Rotation;
            // The local position taken as a world point, as the effect has always done.
            Vector3 centre = Transform.LocalPosition;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var tris = mesh.GetTriangles(s);
                var material = s < materials.Length ? materials[s] : null;
                for (int i = 0; i + 2 < tris.Length; i += 20)
                {
                    var piece = Fragment(verts, normals, uvs, colors, tris[i], tris[i + 1], tris[i + 2]);
                    var go = World.Create("Triangle " + (i / 3).ToString(CultureInfo.InvariantCulture));
                    go.Layer = "Particle";
                    go.Transform.SetPositionAndRotation(position, rotation);
                    go.AddComponent(new MeshRenderer { Material = material });
                    go.AddComponent(new MeshFilter { Mesh = piece });
                    var b = piece.Bounds;
                    go.AddComponent(new BoxCollider { Center = b.Center, Size = Vector3.Max(b.Size, new Vector3(MinThickness)) });
                    var body = go.AddComponent(new Rigidbody { Mass = 1f });
                    body.AddExplosionForce(World.Random.Range(300, 500), centre, 1f);
                    World.Destroy(go, 5f + World.Random.Range(0f, 5f));
                }
            }
        }

        if (renderer != null) renderer.Enabled = false;
        yield return new WaitSeconds(1f);
        // A body without a vehicle above it goes itself rather than staying hidden for ever.
        if (destroy) World.Destroy(Transform.Parent?.GameObject ?? GameObject);
    }

    static Mesh Fragment(Vector3[] verts, Vector3[]? normals, Vector2[]? uvs, Color32[]? colors, int a, int b, int c)
    {
        var m = new Mesh("fragment") { Vertices = new[] { verts[a], verts[b], verts[c] } };
        if (normals != null) m.Normals = new[] { normals[a], normals[b], normals[c] };
        if (uvs != null) m.UV = new[] { uvs[a], uvs[b], uvs[c] };
        // Generated meshes carry their paint in vertex colours; without them a fragment would turn white.
        if (colors != null) m.Colors = new[] { colors[a], colors[b], colors[c] };
        m.SetTriangles(new[] { 0, 1, 2, 2, 1, 0 });
        return m;
    }
}
