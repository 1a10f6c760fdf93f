using System.Numerics;

namespace Vornhal.Engine;

/// <summary>A view into the scene. The view comes from the enabled camera of highest priority on an active object.</summary>
public sealed class Camera : Component
{
    float fov = 60f;

    /// <summary>Vertical field of view in degrees (kept within 1 to 179).</summary>
    public float FieldOfView { get => fov; set => fov = Mathx.Clamp(value, 1f, 179f); }
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 2000f;
    public int Priority { get; set; }
    /// <summary>Layers drawn; null draws every layer.</summary>
    public HashSet<string>? Layers { get; set; }

    public bool Draws(string layer) => Layers == null || Layers.Contains(layer);

    /// <summary>Row-vector view matrix in the engine's left-handed frame.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
            return v;
        }
    }

    /// <summary>
    /// Row-vector perspective projection for this left-handed view: view-space +Z (in front) maps to
    /// clip depth -w at <see cref="Near"/> and +w at <paramref name="far"/>; +X stays right and +Y up.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect, float far) => Perspective(fov, aspect, Near, far);

    /// <summary>The left-handed perspective projection of <see cref="ProjectionMatrix(float, float)"/> for any field of view and planes.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float n = MathF.Max(near, 1e-4f);
        float f = MathF.Max(far, n * 1.001f);
        float y = 1f / MathF.Tan(Mathx.Clamp(fieldOfViewDegrees, 1f, 179f) * 0.5f * Mathx.Deg2Rad);
        float x = y / MathF.Max(aspect, 1e-4f);
        return new Matrix4x4(
            x, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>Projection out to <see cref="Far"/>.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => ProjectionMatrix(aspect, Far);

    /// <summary>World to clip space: <see cref="ViewMatrix"/> then <see cref="ProjectionMatrix(float, float)"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix(float aspect, float far) => ViewMatrix * ProjectionMatrix(aspect, far);

    /// <summary>The world-space ray through a point of the view given in 0..1 (0,0 top left).</summary>
    public (Vector3 origin, Vector3 direction) ViewportRay(Vector2 viewport, float aspect)
    {
        float t = MathF.Tan(fov * 0.5f * Mathx.Deg2Rad);
        var local = new Vector3((viewport.X * 2f - 1f) * t * aspect, (1f - viewport.Y * 2f) * t, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    /// <summary>Where a world point falls on the view, in 0..1 (0,0 top left), and its depth in front of the camera.</summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        var p = Transform.InverseTransformPoint(world);
        float t = MathF.Tan(fov * 0.5f * Mathx.Deg2Rad);
        if (p.Z <= 1e-5f) return new Vector3(-1, -1, p.Z);
        return new Vector3((p.X / (p.Z * t * aspect) + 1f) * 0.5f, (1f - p.Y / (p.Z * t)) * 0.5f, p.Z);
    }

    protected internal override void OnEnable() => World.Graphics.Cameras.Add(this);
    protected internal override void OnDisable() => World.Graphics.Cameras.Remove(this);
}
