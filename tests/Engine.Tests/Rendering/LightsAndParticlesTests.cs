/*
 * Checks which point lights LightPicker chooses for a view, how Billboards turns live particles
 * into camera-facing quads, and that a ParticleSystem reserves its memory up front. Each test
 * builds its scene in a HeadlessHost. The particle tests step the host once before they emit or
 * play, then read the system's live particles. Billboards.Write carries a particle cursor by
 * reference, so one system can be spread over several buffers.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Rendering;

public class LightsAndParticlesTests
{
    [Fact]
    public void Picks_the_strongest_nearby_point_lights_in_view()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var camGo = w.Create("cam");
        var cam = camGo.AddComponent(new Engine.Camera { Far = 500f });
        var frustum = Frustum.FromMatrix(cam.ViewProjectionMatrix(1.5f, 500f));
        // Adding the component is enough to enter the light into w.Graphics.Lights, which the
        // picker reads.
        Light Add(string name, Vector3 at, float intensity, float range, LightKind kind = LightKind.Point)
        {
            var go = w.Create(name);
            go.Transform.Position = at;
            return go.AddComponent(new Light { Kind = kind, Intensity = intensity, Range = range });
        }
        var near = Add("near", new Vector3(0, 0, 5), 1f, 10f);
        var bright = Add("bright", new Vector3(0, 0, 40), 8f, 10f);
        var weak = Add("weak", new Vector3(0, 0, 60), 0.5f, 10f);
        // This light and the next are the strongest of the scene and must still lose. This one
        // reaches only from Z -60 to -40, wholly behind the camera, and the other is not a point
        // light.
        Add("behind", new Vector3(0, 0, -50), 10f, 10f);
        Add("sun", new Vector3(0, 0, 5), 10f, 10f, LightKind.Directional);
        // Two slots for three candidates: the weakest has to drop out, and the rest come strongest
        // first. The score buffer is as long as the result buffer.
        var into = new Light[2];
        var scores = new float[2];
        int n = LightPicker.Pick(w.Graphics.Lights, Vector3.Zero, frustum, into, scores);
        Assert.Equal(2, n);
        Assert.Equal(new[] { near, bright }, into);
        var roomy = new Light[8];
        n = LightPicker.Pick(w.Graphics.Lights, Vector3.Zero, frustum, roomy, new float[8]);
        Assert.Equal(3, n);
        Assert.Same(weak, roomy[2]);
    }

    [Fact]
    public void Particles_become_quads_facing_the_camera_sized_by_their_life()
    {
        using var host = new HeadlessHost();
        var go = host.World.Create("fx");
        go.Transform.Position = new Vector3(1, 2, 3);
        // With no speed, equal start and end values and no automatic play, the particles come from
        // Emit alone and keep one size and colour.
        var ps = go.AddComponent(new ParticleSystem { PlayOnStart = false, Speed = 0f, SpeedJitter = 0f, StartSize = 3f, EndSize = 3f, StartColor = Color.Red, EndColor = Color.Red });
        host.Step();
        ps.Emit(5);
        var pos = new Vector3[40];
        var col = new Color32[40];
        var uv = new Vector2[40];
        Vector3 right = Vector3.UnitX, up = Vector3.UnitY;
        int next = 0;
        // The last argument is the first quad slot to fill, so writing starts at vertex 4 and slot
        // 0 stays untouched. The cursor moves on by the five particles taken.
        int n = Billboards.Write(ps, ref next, right, up, default, pos, col, uv, 1);
        Assert.Equal(5, n);
        Assert.Equal(5, next);
        for (int q = 1; q <= 5; q++)
        {
            int v = q * 4;
            var p = ps.Live[q - 1];
            float half = ps.SizeAt(p) * 0.5f;
            // Corners 0 and 2 lie opposite each other, so their midpoint is the particle's
            // position.
            Assert.Equal(p.Position, (pos[v] + pos[v + 2]) * 0.5f);
            Assert.Equal(2f * half, Vector3.Distance(pos[v], pos[v + 1]), 4);
            Assert.Equal(2f * half, Vector3.Distance(pos[v], pos[v + 3]), 4);
            Assert.Equal(p.Position, (pos[v + 1] + pos[v + 3]) * 0.5f);
            Assert.True(pos[v].Y > pos[v + 3].Y && pos[v + 1].X > pos[v].X, "top left, top right, bottom right, bottom left");
            // Clockwise seen from a camera looking along +Z: the face normal points back at it.
            Assert.True(Vector3.Cross(pos[v + 1] - pos[v], pos[v + 2] - pos[v]).Z < 0f);
            Assert.Equal(new Color32(255, 0, 0), col[v]);
            // The bottom right corner has (1,1), so V grows downwards.
            Assert.Equal(new Vector2(1, 1), uv[v + 2]);
        }
        // Starting at particle 3 of five leaves two to write, and slot 0 then holds particle 3.
        next = 3;
        Assert.Equal(2, Billboards.Write(ps, ref next, right, up, default, pos, col, uv, 0));
        Assert.Equal(ps.Live[3].Position, (pos[0] + pos[2]) * 0.5f);
        next = 0;
        // Twelve positions hold three quads. The cursor stops at 3, so a further call could go on
        // with the rest.
        Assert.Equal(3, Billboards.Write(ps, ref next, right, up, default, pos.AsSpan(0, 12), col, uv, 0));
        Assert.Equal(3, next);
        // Room for three quads, the first taken: two more, and the rest wait for the next buffer.
        next = 0;
        Assert.Equal(2, Billboards.Write(ps, ref next, right, up, default, pos.AsSpan(0, 12), col, uv, 1));
        Assert.Equal(2, next);

        // Six indices a quad, with the second quad's shifted by its four vertices.
        var idx = new ushort[12];
        Billboards.WriteIndices(idx, 2);
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, idx);
    }

    [Theory]
    [InlineData(0.1f, 255)]    // a tenth of the view tall: as it is
    [InlineData(0.99f, 255)]   // just under one view height
    [InlineData(1.5f, 127)]    // one and a half: half faded
    [InlineData(2.01f, -1)]    // past two view heights: a wash, left out
    [InlineData(200f, -1)]     // at the eye
    [InlineData(-1f, -1)]      // behind it
    public void A_quad_that_would_wash_over_the_whole_view_fades_and_then_is_left_out(float viewHeights, int alpha)
    {
        using var host = new HeadlessHost();
        var go = host.World.Create("fx");
        var ps = go.AddComponent(new ParticleSystem { PlayOnStart = false, Speed = 0f, SpeedJitter = 0f, StartSize = 10f, EndSize = 10f });
        host.Step();
        ps.Emit(1);
        // A 60 degree view: a quad is one view height tall at size / (2 tan 30) away.
        float size = ps.SizeAt(ps.Live[0]), tan = MathF.Tan(30f * Mathx.Deg2Rad);
        // Solves the view height formula for distance: a size of 10 at 1.5 view heights gives 10 /
        // (2 × 0.577 × 1.5), about 5.8. Negative input puts the eye 3 units past the particle,
        // looking away from it.
        float distance = viewHeights > 0f ? size / (2f * tan * viewHeights) : -3f;
        var eye = new BillboardEye(new Vector3(0f, 0f, -distance), Vector3.UnitZ, tan);
        var pos = new Vector3[4];
        var col = new Color32[4];
        var uv = new Vector2[4];
        int next = 0;
        int n = Billboards.Write(ps, ref next, Vector3.UnitX, Vector3.UnitY, eye, pos, col, uv, 0);
        // The cursor passes a particle that was left out too, otherwise a caller that loops until
        // all are taken would never finish.
        Assert.Equal(1, next);
        Assert.Equal(alpha < 0 ? 0 : 1, n);
        // One step either way allows for rounding, as half of 255 is not a whole number.
        if (alpha >= 0) Assert.InRange(col[0].A, alpha - 1, alpha + 1);
    }

    [Theory]
    [InlineData(0, 40f, 1.5f)]   // a steady column: the rate alone
    [InlineData(120, 0f, 1f)]    // a blast: the burst alone
    [InlineData(30, 25f, 2f)]
    public void An_emitter_makes_its_room_when_created_so_its_first_play_allocates_nothing(int burst, float rate, float life)
    {
        using var host = new HeadlessHost();
        ParticleSystem Make()
        {
            var go = host.World.Create("fx");
            return go.AddComponent(new ParticleSystem { PlayOnStart = false, BurstCount = burst, Rate = rate, Lifetime = life, Duration = 0f });
        }
        // Shared by both runs through the local function, and raised to the highest number of
        // particles alive after a step.
        int most = 0;
        void Play(ParticleSystem ps)
        {
            ps.Play();
            for (int i = 0; i < 60 * 4; i++) { host.Step(); most = Math.Max(most, ps.Count); }
        }
        // One played first, so the steps' own first-call work is done.
        var first = Make();
        host.Step();
        Play(first);
        var ps = Make();
        host.Step();
        // Cleared so that the checks below speak of the measured emitter and not of the first one.
        most = 0;
        long bytes = Vornhal.Testing.Allocations.Of(() => Play(ps));
        Assert.True(most > 0, "nothing alive: the emitter did not play");
        // The reserved room must cover what is alive at once: a burst of 30 with 25 a second
        // living 2 seconds comes to about 30 + 50 = 80.
        Assert.True(most <= ps.PeakCount, $"{most} alive over the peak of {ps.PeakCount}");
        Assert.Equal(0, bytes);
    }
}
