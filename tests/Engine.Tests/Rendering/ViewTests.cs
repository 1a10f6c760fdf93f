/*
 * Places a camera in a headless world, projects known points through its view-projection matrix
 * and compares the results with values worked out from the scene. CameraAt builds the camera and
 * Ndc does the perspective divide for the projection tests. The frustum tests feed the same kind
 * of matrix to Frustum.FromMatrix, so a flipped axis or a wrong depth range would upset them too.
 * Each test keeps its host open until its asserts are done, because the camera lives in that
 * host's world.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Rendering;

/// <summary>Camera projection and frustum: the left-handed view reaches clip space the right way round.</summary>
public class ViewTests
{
    static Engine.Camera CameraAt(HeadlessHost host, Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var go = host.World.Create("cam");
        go.Transform.Position = position;
        // The position is set first, since the direction to the target depends on where the camera
        // stands.
        go.Transform.LookAt(lookAt);
        return go.AddComponent(new Engine.Camera { FieldOfView = fov, Near = 0.5f, Far = 100f });
    }

    /// <summary>
    /// Hands back w as well, because the divide hides its sign: a point behind the camera has a
    /// negative w yet can still give plausible x and y.
    /// </summary>
    static Vector3 Ndc(Matrix4x4 viewProj, Vector3 world, out float w)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProj);
        w = clip.W;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(3f, 0f, 10f, 1, 0)]   // +X is on the right when looking along +Z
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 3f, 10f, 0, 1)]   // +Y is up
    [InlineData(0f, -3f, 10f, 0, -1)]
    public void Points_land_on_the_side_of_the_view_they_lie_on(float x, float y, float z, int sideX, int sideY)
    {
        using var host = new HeadlessHost();
        var cam = CameraAt(host, Vector3.Zero, Vector3.UnitZ);
        var ndc = Ndc(cam.ViewProjectionMatrix(16f / 9f, cam.Far), new Vector3(x, y, z), out float w);
        Assert.True(w > 0f);
        // Rounding to four places turns float noise around the centre line into 0, so Math.Sign
        // can return the expected 0.
        Assert.Equal(sideX, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(ndc.Y, 4)));
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        using var host = new HeadlessHost();
        var cam = CameraAt(host, new Vector3(2, 1, -4), new Vector3(2, 1, 10));
        // The far distance passed here, 80, decides where depth reaches 1, not the camera's own
        // Far of 100.
        var vp = cam.ViewProjectionMatrix(1.5f, 80f);
        Assert.Equal(-1f, Ndc(vp, new Vector3(2, 1, -4 + 0.5f), out _).Z, 3);
        Assert.Equal(1f, Ndc(vp, new Vector3(2, 1, -4 + 80f), out _).Z, 3);
        float mid = Ndc(vp, new Vector3(2, 1, 6), out _).Z;
        Assert.InRange(mid, -1f, 1f);
        Ndc(vp, new Vector3(2, 1, -10), out float behind);
        Assert.True(behind < 0f, "a point behind the camera must get a negative w");
    }

    [Fact]
    public void Projection_agrees_with_the_cameras_own_viewport_mapping()
    {
        using var host = new HeadlessHost();
        var cam = CameraAt(host, new Vector3(1, 2, 3), new Vector3(8, 0, 20), fov: 50f);
        var vp = cam.ViewProjectionMatrix(2f, cam.Far);
        var p = new Vector3(4, 3, 15);
        var ndc = Ndc(vp, p, out _);
        var viewport = cam.WorldToViewport(p, 2f);
        Assert.Equal(viewport.X, (ndc.X + 1f) * 0.5f, 3);
        // Viewport y runs downwards while clip y runs upwards: ndc.Y = 1 maps to 0, the top edge.
        Assert.Equal(viewport.Y, (1f - ndc.Y) * 0.5f, 3);
    }

    [Fact]
    public void Frustum_keeps_what_is_in_view_and_drops_what_is_behind_beside_or_beyond()
    {
        using var host = new HeadlessHost();
        var cam = CameraAt(host, Vector3.Zero, Vector3.UnitZ, fov: 60f);
        // With a 60 degree view and aspect 1, the half-width at distance 10 is 10 * tan 30°, about
        // 5.8. The box from x = 30 is far outside, and the one from 5 to 12 crosses the side
        // plane.
        var f = Frustum.FromMatrix(cam.ViewProjectionMatrix(1f, 50f));
        Assert.True(f.Contains(new Vector3(0, 0, 10)));
        Assert.True(f.Intersects(Bounds.FromMinMax(new Vector3(-1, -1, 9), new Vector3(1, 1, 11))));
        Assert.False(f.Intersects(Bounds.FromMinMax(new Vector3(-1, -1, -11), new Vector3(1, 1, -9))));
        Assert.False(f.Intersects(Bounds.FromMinMax(new Vector3(30, -1, 9), new Vector3(32, 1, 11))));
        Assert.False(f.Intersects(Bounds.FromMinMax(new Vector3(-1, -1, 60), new Vector3(1, 1, 62))));
        // A box straddling a side plane still counts.
        Assert.True(f.Intersects(Bounds.FromMinMax(new Vector3(5, -1, 9), new Vector3(12, 1, 11))));
        // Centre -1 plus radius 1.5 reaches z = 0.5, just touching the near plane; from -3 the
        // sphere ends at -1.5.
        Assert.True(f.Intersects(new Vector3(0, 0, -1), 1.5f));
        Assert.False(f.Intersects(new Vector3(0, 0, -3), 1.5f));
    }

    [Fact]
    public void Frustum_of_model_times_view_projection_works_in_the_models_frame()
    {
        using var host = new HeadlessHost();
        var cam = CameraAt(host, Vector3.Zero, Vector3.UnitZ);
        var vp = cam.ViewProjectionMatrix(1f, 50f);
        var model = Matrix4x4.CreateTranslation(100, 0, 0);
        var local = Frustum.FromMatrix(model * vp);
        // Local (-100, 0, 10) is world (0, 0, 10): in view.
        Assert.True(local.Contains(new Vector3(-100, 0, 10)));
        // The model matrix moves this point to world (100, 0, 10), far outside the view.
        Assert.False(local.Contains(new Vector3(0, 0, 10)));
    }
}
