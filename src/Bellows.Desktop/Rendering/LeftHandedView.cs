using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Bellows.Rendering.Camera;

namespace Bellows.Desktop.Rendering;

/// <summary>
/// The one place where the left-handed world meets GL. The engine camera's matrices already take
/// left-handed camera space to GL's clip space (w is the view depth), so positions, normals and the
/// light go through untouched and the picture is not mirrored. What GL gets wrong is the winding:
/// the engine's front faces are clockwise on screen, which GL calls back faces, so the 3D pass culls
/// GL's "front" instead, and puts the usual culling back before any 2D is drawn.
/// </summary>
internal static class LeftHandedView
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    // raylib's 3D mode wants a camera; its matrices are replaced at once, this only has to be valid.
    private static readonly Camera3D s_placeholder = new(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    public static unsafe void Begin(Camera camera)
    {
        // Flushes the 2D batch, pushes the projection and turns the depth test on.
        BeginMode3D(s_placeholder);
        var projection = camera.projectionMatrix;
        var view = camera.worldToCameraMatrix;
        // Row-vector System.Numerics matrices are GL's column-major ones in memory: no transpose.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>The model matrix as DrawMesh takes it (raylib's layout is the transpose of ours).</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld);

    public static void End()
    {
        // EndMode3D flushes while front culling is still set, then 2D gets the usual culling back.
        EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }
}
