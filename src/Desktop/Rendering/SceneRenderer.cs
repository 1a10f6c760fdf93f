using System.Numerics;
using Raylib_cs;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// Draws the active camera's view of a <see cref="World"/>: opaque surfaces near to far, the sky
/// in the pixels they leave, transparent surfaces far to near, then particles.
/// <para>
/// Handedness: the engine's frame is left-handed (+X right, +Y up, +Z forward) and stays so all the
/// way to the GPU; vertices are uploaded untouched. The only conversion is the projection
/// (<see cref="Engine.Camera.ProjectionMatrix(float, float)"/>), which maps view-space +Z, not -Z, to
/// depth. Left-handed meshes are wound clockwise seen from the front, and that projection keeps
/// clockwise clockwise on screen, where OpenGL takes counter-clockwise for the front; so the
/// backend culls OpenGL's "front" faces, which are the engine's backs, and turns culling back to
/// normal before anything 2D is drawn. Matrices go to raylib transposed (it keeps them for column vectors).
/// </para>
/// </summary>
sealed class SceneRenderer : IDisposable
{
    enum Cull { None, EngineBack, EngineFront }

    sealed class TerrainState
    {
        public TerrainLod Lod = null!;
        /// <summary>The chunks' meshes by node index; null until built.</summary>
        public Engine.Mesh?[] Meshes = Array.Empty<Engine.Mesh?>();
        /// <summary>The nodes a view turning round the eye would draw, nearest first, and how many of them are ready.</summary>
        public readonly List<TerrainChunk> Around = new();
        public int Ready;
        public Vector3 AroundEye;
        public bool Logged;
    }

    /// <summary>Milliseconds a frame may spend building and uploading terrain chunks the view does not need yet.</summary>
    const double TerrainBudgetMs = 2.0;

    readonly ILogSink log;
    readonly GpuMeshCache meshes;
    readonly GpuTextureCache textures;
    readonly LitShader lit;
    readonly SkyPass sky;
    readonly ParticleBatch particles;
    readonly ShaderWarmup warmup = new();
    readonly StaticBatcher batcher = new();
    readonly DrawList list = new();
    readonly DynamicBatcher dynamic = new();
    readonly GpuBatchMeshes batchGpu = new();
    readonly Dictionary<Terrain, TerrainState> terrains = new(ReferenceEqualityComparer.Instance);
    readonly List<Engine.Mesh> batchMeshes = new();
    readonly Comparison<TerrainChunk> nearerChunk;
    readonly Light[] picked = new Light[ShaderSource.MaxPointLights];
    readonly float[] scores = new float[ShaderSource.MaxPointLights];
    readonly Vector4[] pointPos = new Vector4[ShaderSource.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[ShaderSource.MaxPointLights];
    int pointCount;
    const int WarmupPerFrame = 3;
    // Enough for the alpha and additive runs of two textures each.
    const int ParticleMeshesAhead = 4;
    World? world;
    bool sceneChanged;
    int frame;
    Cull cull;
    RenderTexture2D target;
    bool hasTarget;

    public SceneRenderer(ILogSink log)
    {
        this.log = log;
        meshes = new GpuMeshCache(log);
        textures = new GpuTextureCache();
        lit = new LitShader(log);
        sky = new SkyPass(log);
        particles = new ParticleBatch();
        nearerChunk = NearerChunk;
    }

    /// <summary>Fraction of the window's size the 3D view is drawn at, then stretched (1: full size).</summary>
    public float InternalScale { get; set; } = 1f;
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public DrawList List => list;
    /// <summary>Merge the small moving parts that share a material into one draw per material (on by default).</summary>
    public bool MergeDynamic { get; set; } = true;
    public StaticBatcher Batcher => batcher;
    public GpuMeshCache Meshes => meshes;

    /// <summary>Draws the world's view into the current frame, which is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(World w, int width, int height)
    {
        frame++;
        if (world != w)
        {
            if (world != null) world.SceneLoaded -= OnSceneLoaded;
            world = w;
            w.SceneLoaded += OnSceneLoaded;
        }
        DrawCalls = 0;
        Triangles = 0;
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);

        float scale = Mathx.Clamp(InternalScale, 0.1f, 1f);
        if (scale < 0.999f)
        {
            int rw = Math.Max(1, (int)(width * scale)), rh = Math.Max(1, (int)(height * scale));
            EnsureTarget(rw, rh);
            Raylib.BeginTextureMode(target);
            DrawView(w, rw, rh);
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else
        {
            DrawView(w, width, height);
        }

        if (sceneChanged)
        {
            sceneChanged = false;
            Sweep(w.Graphics);
        }
    }

    void OnSceneLoaded(int scene) => sceneChanged = true;

    void EnsureTarget(int w, int h)
    {
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    void DrawView(World w, int width, int height)
    {
        var g = w.Graphics;
        var settings = g.Settings;
        var camera = g.ActiveCamera;
        if (camera == null)
        {
            Raylib.ClearBackground(Background(settings));
            return;
        }

        if (batcher.Update(g)) ReplaceBatchMeshes();
        PrepareTerrains(g);
        float aspect = width / (float)height;
        list.Build(g, camera, aspect, batcher);

        Raylib.ClearBackground(Background(settings));
        var sun = g.Sun;

        Begin3D(list.View, list.Projection);
        Vector4 fog = settings.Fog ? new Vector4(settings.EffectiveFogColor.Rgb(), MathF.Max(settings.FogDensity, 0f)) : Vector4.Zero;
        Vector3 sunDir = sun != null ? sun.Transform.Forward : -Vector3.UnitY;
        Vector3 sunRgb = sun != null ? sun.Color.Rgb() * sun.Intensity : Vector3.Zero;
        lit.SetFrame(sunDir, sunRgb, settings.EffectiveAmbient.Rgb(), list.Eye, fog);
        int points = LightPicker.Pick(g.Lights, list.Eye, list.Frustum, picked, scores);
        for (int i = 0; i < points; i++)
        {
            var l = picked[i];
            pointPos[i] = new Vector4(l.Transform.Position, 1f / l.Range);
            pointColor[i] = l.Color.Rgb() * l.Intensity;
        }
        lit.SetPointLights(points, pointPos, pointColor);
        pointCount = points;
        Array.Clear(picked);

        // Opaque pixels need no blending, which the software rasterizer would pay for.
        Rlgl.DisableColorBlend();
        var opaque = list.Opaque;
        if (MergeDynamic) dynamic.Build(opaque);
        var runs = MergeDynamic ? dynamic.Batches : ReadOnlySpan<DynamicBatch>.Empty;
        for (int i = 0; i < opaque.Length; i++)
        {
            int b = MergeDynamic ? dynamic.BatchOf(i) : -1;
            if (b < 0) DrawItem(opaque[i]);
            else if (runs[b].FirstItem == i) DrawBatch(b, runs[b], opaque[i].Material);
        }
        Rlgl.EnableColorBlend();

        if (settings.Sky != null)
        {
            var ct = camera.Transform;
            sky.Draw(settings.Sky, settings, ct.Right, ct.Up, ct.Forward, camera.FieldOfView, camera.Far, sun != null ? -sun.Transform.Forward : null, sunRgb, settings.EffectiveAmbient.Rgb(), width, height);
            cull = Cull.None;
        }

        var transparent = list.Transparent;
        if (transparent.Length > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Length; i++) DrawItem(transparent[i]);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }

        // After the first frame is out, so the start waits for none of it.
        if (frame > 1 && !warmup.Done) warmup.Step(lit, WarmupPerFrame);
        if (frame > 1) particles.Prepare(ParticleMeshesAhead);
        particles.Draw(g, camera, lit, textures, fog, frame);
        DrawCalls += particles.DrawCalls;
        Triangles += particles.Quads * 2;
        End3D();
    }

    static Raylib_cs.Color Background(RenderSettings s)
    {
        if (s.Fog) return s.EffectiveFogColor.ToRaylib();
        var sky = s.Sky;
        return sky != null ? sky.Horizon.ToRaylib() : Raylib_cs.Color.Black;
    }

    void DrawItem(in DrawItem item)
    {
        var parts = meshes.Get(item.Mesh, item.SubMesh, frame);
        if (parts.Length == 0) return;
        var m = item.Material;
        lit.SetSurface(LitShader.For(m.Unlit, m.DoubleSided, m.MainTexture != null, !m.Unlit && PointLit(item.Bounds), m.LitPerVertex), m.Emission.Rgb());
        SetCull(m.DoubleSided ? Cull.None : item.World.GetDeterminant() < 0f ? Cull.EngineFront : Cull.EngineBack);
        lit.SetAlbedo(textures.Get(m.MainTexture, frame), m.Color.ToRaylib());
        var world = item.World.ToRaylib();
        var material = lit.Material;
        for (int p = 0; p < parts.Length; p++)
        {
            Raylib.DrawMesh(parts[p], material, world);
            DrawCalls++;
            Triangles += parts[p].TriangleCount;
        }
    }

    // The batch is already in world space, its mirrored parts rewound, so it culls engine backs.
    void DrawBatch(int slot, in DynamicBatch batch, Engine.Material m)
    {
        var mesh = batchGpu.Fill(slot, dynamic, batch);
        // Batches are small moving figures: taken as reached whenever there is a point light.
        lit.SetSurface(LitShader.For(m.Unlit, m.DoubleSided, m.MainTexture != null, pointCount > 0, m.LitPerVertex), m.Emission.Rgb());
        SetCull(m.DoubleSided ? Cull.None : Cull.EngineBack);
        lit.SetAlbedo(textures.Get(m.MainTexture, frame), m.Color.ToRaylib());
        Raylib.DrawMesh(mesh, lit.Material, Matrix4x4.Identity);
        DrawCalls++;
        Triangles += batch.TriangleCount;
    }

    /// <summary>Whether any of the frame's point lights reaches into the box (beyond its range a light adds nothing).</summary>
    bool PointLit(in Bounds box)
    {
        for (int i = 0; i < pointCount; i++)
        {
            var p = pointPos[i];
            if (p.W <= 0f || TerrainLod.DistanceToBox(new Vector3(p.X, p.Y, p.Z), box) * p.W < 1f) return true;
        }
        return false;
    }

    void SetCull(Cull c)
    {
        if (c == cull) return;
        cull = c;
        switch (c)
        {
            case Cull.None: Rlgl.DisableBackfaceCulling(); break;
            case Cull.EngineBack: View3D.CullEngineBacks(); break;
            case Cull.EngineFront: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(View3D.CullBack); break;
        }
    }

    void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        View3D.Begin(view, projection);
        cull = Cull.EngineBack;
    }

    void End3D()
    {
        View3D.End();
        cull = Cull.None;
    }

    void ReplaceBatchMeshes()
    {
        foreach (var m in batchMeshes) meshes.Unload(m);
        batchMeshes.Clear();
        // Uploaded at once, so turning the view later never uploads (or allocates) anything.
        var batches = batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            batchMeshes.Add(batches[i].Mesh);
            meshes.Get(batches[i].Mesh, 0, frame);
        }
    }

    // The chunks a view shows are built and uploaded when first drawn. Those a view turning round
    // the eye would show follow, nearest first, within a small budget each frame: the first frame
    // comes soon, and once they are up turning never builds anything. The rest of the tree (chunks
    // only another eye would draw) is built when some view needs it.
    void PrepareTerrains(Graphics g)
    {
        var list = g.Terrains;
        var camera = g.ActiveCamera;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var lod = t.Lod;
            if (lod == null) continue;
            var root = t.GetChunkMesh(new TerrainChunk(0, 0, 0));
            if (!terrains.TryGetValue(t, out var st) || st.Lod != lod || st.Meshes.Length == 0 || st.Meshes[0] != root)
            {
                if (st != null) foreach (var m in st.Meshes) if (m != null) meshes.Unload(m);
                st ??= new TerrainState();
                st.Lod = lod;
                st.Meshes = new Engine.Mesh?[lod.NodeCount];
                st.Meshes[0] = root;
                st.Around.Clear();
                st.Logged = false;
                terrains[t] = st;
            }
            if (camera == null) continue;
            var eye = t.Transform.InverseTransformPoint(camera.Transform.Position);
            if (st.Around.Count == 0 || Vector3.DistanceSquared(eye, st.AroundEye) > 100f)
            {
                float reach = camera.Far;
                if (g.Settings.Fog) reach = MathF.Min(reach, DrawList.FogReach(g.Settings.FogDensity));
                var s = t.Transform.LossyScale;
                float scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                st.Around.Clear();
                lod.SelectAround(eye, t.LodFactor, scale > 1e-6f ? reach / scale : reach, st.Around);
                aroundEye = eye;
                aroundLod = lod;
                st.Around.Sort(nearerChunk);
                st.AroundEye = eye;
                st.Ready = 0;
            }
            if (st.Ready >= st.Around.Count) continue;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (st.Ready < st.Around.Count && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < TerrainBudgetMs)
            {
                var chunk = st.Around[st.Ready++];
                int index = lod.IndexOf(chunk);
                // Up already (the root, or an earlier eye's ring), or ground under its cover, never drawn (see DrawList).
                if (st.Meshes[index] != null) continue;
                if (lod.LocalBounds(chunk).Max.Y < t.CoveredBelow && eye.Y > t.CoveredBelow) continue;
                var mesh = t.GetChunkMesh(chunk);
                st.Meshes[index] = mesh;
                meshes.Get(mesh, 0, frame);
            }
            if (st.Ready == st.Around.Count && !st.Logged)
            {
                st.Logged = true;
                log.Info($"Terrain {t.Name}: the {st.Around.Count} chunks round the eye uploaded ({lod.NodeCount} in the tree of {lod.ChunkCells}² cells, {lod.MaxDepth + 1} levels of detail).");
            }
        }
    }

    Vector3 aroundEye;
    TerrainLod? aroundLod;
    int NearerChunk(TerrainChunk a, TerrainChunk b) =>
        TerrainLod.DistanceToBox(aroundEye, aroundLod!.LocalBounds(a)).CompareTo(TerrainLod.DistanceToBox(aroundEye, aroundLod!.LocalBounds(b)));

    // After a scene change: give back what the new scene does not use.
    void Sweep(Graphics g)
    {
        var keepMeshes = new HashSet<Engine.Mesh>(ReferenceEqualityComparer.Instance);
        var keepTextures = new HashSet<Engine.Texture2D>(ReferenceEqualityComparer.Instance) { particles.DefaultTexture };
        var renderers = g.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.GameObject.GetComponent<MeshFilter>()?.Mesh;
            if (mesh != null) keepMeshes.Add(mesh);
            foreach (var m in r.Materials) if (m?.MainTexture != null) keepTextures.Add(m.MainTexture);
        }
        foreach (var m in batchMeshes) keepMeshes.Add(m);
        foreach (var (t, st) in terrains.ToArray())
        {
            if (!g.Terrains.Contains(t)) { terrains.Remove(t); continue; }
            foreach (var m in st.Meshes) if (m != null) keepMeshes.Add(m);
            if (t.Material?.MainTexture != null) keepTextures.Add(t.Material.MainTexture);
        }
        foreach (var ps in g.Particles) if (ps.Texture != null) keepTextures.Add(ps.Texture);
        dynamic.Sweep(keepMeshes);
        int gone = meshes.Sweep(frame, keepMeshes);
        int goneTex = textures.Sweep(frame, keepTextures);
        if (gone + goneTex > 0) log.Info($"Scene change: unloaded {gone} meshes and {goneTex} textures no longer used.");
    }

    public void Dispose()
    {
        if (world != null) world.SceneLoaded -= OnSceneLoaded;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        particles.Dispose();
        warmup.Dispose();
        batchGpu.Dispose();
        meshes.Dispose();
        textures.Dispose();
        sky.Dispose();
        lit.Dispose();
    }
}
