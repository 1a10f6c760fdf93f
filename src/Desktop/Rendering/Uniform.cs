/*
 * Passes raylib the address of a value or a pinned span, and skips the call for a negative
 * location, which raylib gives for a uniform it cannot find.
 */
using Raylib_cs;

namespace Vornhal.Desktop.Rendering;

/// <summary>Sets shader uniforms through raylib's pointer entry points, which never allocate.</summary>
static unsafe class Uniform
{
    public static void Set<T>(Shader shader, int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0) Raylib.SetShaderValue(shader, location, &value, type);
    }

    public static void SetArray<T>(Shader shader, int location, ReadOnlySpan<T> values, ShaderUniformDataType type) where T : unmanaged
    {
        // An empty span would pin to a null pointer.
        if (location < 0 || values.Length == 0) return;
        fixed (T* p = values) Raylib.SetShaderValueV(shader, location, p, type, values.Length);
    }
}
