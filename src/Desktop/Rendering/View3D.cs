using System.Numerics;
using Raylib_cs;

namespace Vornhal.Desktop.Rendering;

/// <summary>
/// Enters and leaves raylib's 3D state with the engine's own view and projection. The engine's
/// left-handed, clockwise-front geometry reaches the screen clockwise, which OpenGL calls the back;
/// so inside the view the culled side is OpenGL's front, and leaving restores the usual culling for 2D.
/// </summary>
static class View3D
{
    public const int CullFront = 0;
    public const int CullBack = 1;

    /// <param name="view">Row-vector world-to-view matrix (left-handed, +Z ahead).</param>
    /// <param name="projection">Row-vector projection from <see cref="Engine.Camera.Perspective"/>.</param>
    public static void Begin(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(projection.ToRaylib());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view.ToRaylib());
        Rlgl.EnableDepthTest();
        CullEngineBacks();
    }

    /// <summary>Culls what the engine calls back faces (OpenGL's front, see the class notes).</summary>
    public static void CullEngineBacks()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
    }
}
