/*
 * Runs the benchmark in its own raylib window and prints frame statistics. Run uploads the terrain
 * nodes, the sea and the props, then draws BenchContent's data until the window is closed or
 * FrameStats is full. The order within a frame matters: opaque terrain and props first, then the
 * sky, then the smoke quads that WriteSmoke fills in, because blended puffs need the finished
 * picture behind them. GPU resources are released before the window closes, while the graphics
 * context still exists.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vornhal.Desktop.Rendering;
using Vornhal.Desktop;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.WindowBench;

/// <summary>
/// The benchmark drawn with raylib alone, as a yardstick for the engine's renderer: the same
/// content, shader and uploads, no world, one DrawMesh per visible prop and terrain chunk, particles
/// as one dynamic mesh of camera-facing quads.
/// </summary>
static class BareBench
{
    /// <summary>
    /// Parts is indexed by sub-mesh, then by split part. LocalBounds is in the mesh's own space, so
    /// it needs the current world matrix before it can be used for culling.
    /// </summary>
    sealed record Placed(Raylib_cs.Mesh[][] Parts, Engine.Material[] Materials, Vector3 Start, Quaternion Rotation, float Scale, bool Static, Bounds LocalBounds);

    public static int Run(DesktopOptions options, double seconds)
    {
        var log = new Log(null, echoToConsole: true);
        MallocTuning.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags take effect when the window is created, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width ?? WindowSettings.DefaultWidth, options.Height ?? WindowSettings.DefaultHeight, "Vornhal");
        // Zero removes the frame cap; with one, the timings would include raylib's waiting.
        Raylib.SetTargetFPS(0);
        var lit = new LitShader(log);
        var sky = new SkyPass(log);
        var particles = new ParticleBatch();
        var textures = new GpuTextureCache();
        var uploaded = new List<Raylib_cs.Mesh>();

        var data = BenchContent.Terrain();
        var lod = new TerrainLod(data, BenchContent.ChunkCells);
        // One slot per LOD node, in the order of ChunkAt, so that IndexOf finds a selected chunk's
        // mesh in the draw loop. All levels are uploaded up front and no terrain is built while
        // frames are timed. A node's mesh must fit in one split part, as parts[0] is what gets
        // drawn.
        var chunks = new Raylib_cs.Mesh[lod.NodeCount];
        for (int i = 0; i < lod.NodeCount; i++)
        {
            var parts = MeshSplitter.Split(lod.BuildMesh(lod.ChunkAt(i), 8f), 0);
            chunks[i] = GpuMeshCache.UploadPart(parts[0]);
            uploaded.Add(chunks[i]);
        }
        var ground = new Engine.Material("ground", Engine.Color.White);

        var placed = new List<Placed>();
        // Keyed by mesh identity, so props that share a mesh share its upload: the sea and 300
        // props need 13 uploads (sea, 6 rocks, 3 palms, crate, beam, hull). It also puts each GPU
        // mesh in the uploaded list once, which the unloading at the end relies on.
        var meshParts = new Dictionary<Engine.Mesh, Raylib_cs.Mesh[][]>(ReferenceEqualityComparer.Instance);
        Raylib_cs.Mesh[][] Upload(Engine.Mesh m)
        {
            if (meshParts.TryGetValue(m, out var p)) return p;
            p = new Raylib_cs.Mesh[m.SubMeshCount][];
            for (int s = 0; s < m.SubMeshCount; s++)
            {
                var split = MeshSplitter.Split(m, s);
                p[s] = new Raylib_cs.Mesh[split.Count];
                for (int k = 0; k < split.Count; k++) { p[s][k] = GpuMeshCache.UploadPart(split[k]); uploaded.Add(p[s][k]); }
            }
            meshParts[m] = p;
            return p;
        }
        var sea = BenchContent.Sea();
        placed.Add(new Placed(Upload(sea), [BenchContent.SeaMaterial()], BenchContent.SeaCenter, Quaternion.Identity, 1f, true, sea.Bounds));
        foreach (var prop in BenchContent.Props())
            placed.Add(new Placed(Upload(prop.Mesh), prop.Materials, prop.Position, prop.Rotation, prop.Scale, prop.Static, prop.Mesh.Bounds));

        // Particles move up from the emitters as the engine's systems would, without the engine.
        const int perEmitter = 50;
        var settings = new RenderSettings { Fog = true, FogColor = BenchContent.FogColor, FogDensity = BenchContent.FogDensity, AmbientColor = BenchContent.Ambient, Sky = BenchContent.Sky() };
        Vector3 sunForward = Vector3.Transform(Vector3.UnitZ, BenchContent.SunRotation);
        Vector4 fog = new(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B, settings.FogDensity);
        // Distance at which drawing stops, the nearer of the far plane and the fog's reach. It
        // serves as the projection's far plane, the terrain selection limit and the prop cut-off,
        // so the three agree.
        float reach = MathF.Min(BenchContent.Far, DrawList.FogReach(settings.FogDensity));
        var stats = new FrameStats(seconds);
        var selected = new List<TerrainChunk>(512);
        var clock = new Stopwatch();
        double start = Raylib.GetTime();
        float time = 0f;
        int calls = 0, tris = 0;

        while (!Raylib.WindowShouldClose() && !stats.Full)
        {
            clock.Restart();
            // The clamp keeps a long stall from making the camera and boats jump ahead.
            time += Math.Clamp(Raylib.GetFrameTime(), 0f, GameTime.MaxFrameTime);
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            BenchContent.CameraPose(time, out var eye, out var rot);
            // The view matrix is the inverse of the camera's pose. A rotation and a translation
            // without scale can always be inverted, so the result flag is ignored.
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var view);
            var proj = Engine.Camera.Perspective(BenchContent.FieldOfView, w / (float)h, BenchContent.Near, reach);
            var frustum = Frustum.FromMatrix(view * proj);
            Vector3 right = Vector3.Transform(Vector3.UnitX, rot), up = Vector3.Transform(Vector3.UnitY, rot), forward = Vector3.Transform(Vector3.UnitZ, rot);

            // Allocation is counted from here to View3D.End, on this thread, and so leaves out the
            // camera maths above and EndDrawing below.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(settings.FogColor.ToRaylib());
            View3D.Begin(view, proj);
            lit.SetFrame(sunForward, new Vector3(1f, 0.96f, 0.88f), settings.AmbientColor.Rgb(), eye, fog);
            lit.SetPointLights(0, ReadOnlySpan<Vector4>.Empty, ReadOnlySpan<Vector3>.Empty);
            Rlgl.DisableColorBlend();
            calls = 0;
            tris = 0;

            selected.Clear();
            lod.Select(eye, frustum, BenchContent.LodFactor, reach, selected);
            lit.SetSurface(LitShader.For(false, false, false, false), Vector3.Zero);
            lit.SetAlbedo(GpuTextureCache.White, ground.Color.ToRaylib());
            for (int i = 0; i < selected.Count; i++)
            {
                // Chunks are drawn with the identity matrix, so their vertices must already be in
                // world space.
                var m = chunks[lod.IndexOf(selected[i])];
                Raylib.DrawMesh(m, lit.Material, Matrix4x4.Identity);
                calls++;
                tris += m.TriangleCount;
            }

            // Mirrors the GPU's culling state, so the state is switched only when a material
            // differs from the one before it.
            bool culling = true;
            for (int i = 0; i < placed.Count; i++)
            {
                var p = placed[i];
                // The sea sits at index 0 of placed, so prop n is at n + 1. Subtracting 1 gives
                // the boats the same bobbing phase as BenchDrift.Index does in the scene.
                var pos = p.Static ? p.Start : BenchContent.DynamicPosition(p.Start, time, i - 1);
                var world = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(pos);
                var bounds = p.LocalBounds.Transformed(world);
                if (TerrainLod.DistanceToBox(eye, bounds) > reach || !frustum.Intersects(bounds)) continue;
                var rl = world.ToRaylib();
                for (int s = 0; s < p.Parts.Length; s++)
                {
                    // A mesh with more sub-meshes than materials reuses the last material; an
                    // empty material array would fail here.
                    var mat = p.Materials[Math.Min(s, p.Materials.Length - 1)];
                    lit.SetSurface(LitShader.For(mat.Unlit, mat.DoubleSided, mat.MainTexture != null, false), mat.Emission.Rgb());
                    // Equal means a change is due: double-sided while culling is on, or
                    // single-sided while it is off.
                    if (mat.DoubleSided == culling)
                    {
                        culling = !mat.DoubleSided;
                        if (culling) View3D.CullEngineBacks(); else Rlgl.DisableBackfaceCulling();
                    }
                    lit.SetAlbedo(GpuTextureCache.White, mat.Color.ToRaylib());
                    foreach (var part in p.Parts[s])
                    {
                        Raylib.DrawMesh(part, lit.Material, rl);
                        calls++;
                        tris += part.TriangleCount;
                    }
                }
            }
            Rlgl.EnableColorBlend();
            sky.Draw(settings.Sky!, settings, right, up, forward, BenchContent.FieldOfView, BenchContent.Far, -sunForward, Vector3.Zero, Vector3.Zero, w, h);

            int quads = WriteSmoke(particles, time, perEmitter, right, up);
            Rlgl.DisableBackfaceCulling();
            // Puffs still test against the depth of the scene but do not write their own, so
            // unsorted overlapping quads do not cut holes in each other.
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            lit.SetSurface(true, true, Vector3.Zero);
            lit.SetAlbedo(textures.Get(particles.DefaultTexture, 0), Raylib_cs.Color.White);
            particles.DrawBuffered(0, quads, lit);
            Raylib.EndBlendMode();
            // Must be on again before the next frame, since clearing the depth buffer obeys the
            // depth mask.
            Rlgl.EnableDepthMask();
            // All the smoke is one call; 4 emitters × 50 puffs give 200 quads, or 400 triangles.
            // The sky pass is not added to either count.
            calls++;
            tris += quads * 2;
            View3D.End();
            long drawBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            Raylib.EndDrawing();
            // The first two seconds are left out as warm-up. The frame time includes EndDrawing,
            // and so the buffer swap.
            if (Raylib.GetTime() - start >= 2.0) stats.Add(clock.Elapsed.TotalMilliseconds, drawBytes, calls, tris);
        }

        Console.WriteLine(stats.Report("bare raylib"));
        Console.WriteLine(stats.ResultLine("bare"));
        foreach (var m in uploaded) Raylib.UnloadMesh(m);
        particles.Dispose();
        textures.Dispose();
        sky.Dispose();
        lit.Dispose();
        Raylib.CloseWindow();
        log.Dispose();
        return 0;
    }

    // Smoke puffs rising and widening over a two-second life, as the engine's emitters make them.
    static int WriteSmoke(ParticleBatch batch, float time, int perEmitter, Vector3 right, Vector3 up)
    {
        // Refills the batch from its start on each call, so nothing carries over between frames.
        // The buffers need room for four vertices per puff.
        var pos = batch.Positions;
        var col = batch.Colors;
        var uv = batch.TexCoords;
        int q = 0;
        for (int e = 0; e < BenchContent.Emitters.Length; e++)
        {
            var at = BenchContent.Emitters[e];
            Vector3 origin = at + new Vector3(0, BenchContent.Height(at.X, at.Z), 0);
            for (int i = 0; i < perEmitter; i++)
            {
                // Puffs are spaced evenly through the two-second life and wrap round. At time 0,
                // puff 25 has age 1 and life 0.5: it is 3.25 m up, 4 m wide and has alpha 0.4.
                // Speed, sizes and colours repeat the ParticleSystem values in BenchScene, so
                // change both together.
                float age = (time + i * (2f / perEmitter)) % 2f, life = age / 2f;
                Vector3 c = origin + new Vector3(MathF.Sin(i * 1.7f) * life * 2f, age * 3f + age * age * 0.25f, MathF.Cos(i * 1.3f) * life * 2f);
                float half = (2f + 4f * life) * 0.5f;
                Vector3 r = right * half, u = up * half;
                int v = q * 4;
                // Corners run top left, top right, bottom right, bottom left as the camera sees
                // them; the texture coordinates below follow the same order.
                pos[v] = c - r + u; pos[v + 1] = c + r + u; pos[v + 2] = c + r - u; pos[v + 3] = c - r - u;
                var cc = Engine.Color.Lerp(new Engine.Color(0.30f, 0.30f, 0.30f, 0.8f), new Engine.Color(0.55f, 0.55f, 0.57f, 0f), life).To32();
                col[v] = cc; col[v + 1] = cc; col[v + 2] = cc; col[v + 3] = cc;
                uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(1, 0); uv[v + 2] = new Vector2(1, 1); uv[v + 3] = new Vector2(0, 1);
                q++;
            }
        }
        return q;
    }
}
