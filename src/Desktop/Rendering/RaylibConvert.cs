using System.Numerics;

namespace Vornhal.Desktop.Rendering;

/// <summary>Engine values in raylib's terms.</summary>
static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(this Engine.Color c)
    {
        var c32 = c.To32();
        return new Raylib_cs.Color(c32.R, c32.G, c32.B, c32.A);
    }

    public static Vector3 Rgb(this Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>raylib keeps matrices for column vectors, System.Numerics for row vectors: the same matrix is the transpose.</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
