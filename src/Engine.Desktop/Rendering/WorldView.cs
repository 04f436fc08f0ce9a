using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>The camera's view and projection for OpenGL, with the world's handedness mirrored.</summary>
/// <remarks>
/// The world is left-handed (+X right, +Y up, +Z forward) and OpenGL right-handed, so the view starts with a mirror
/// of X: a world point p is seen where the right-handed pipeline would see (-p.x, p.y, p.z). Models, normals, the
/// light and every effect stay in world coordinates. The mirror turns the screen winding of front faces around,
/// so 3D drawing culls front-wound triangles instead of back-wound ones.
/// Matrices returned here are in raylib's layout (the transpose of System.Numerics' row-vector matrices).
/// </remarks>
internal static class WorldView
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var lookAt = Raymath.MatrixLookAt(Mirrored(position), Mirrored(position + forward), Mirrored(up));
        return Raymath.MatrixMultiply(Mirror, lookAt);
    }

    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far) =>
        Raymath.MatrixPerspective(fieldOfViewDegrees * MathUtil.Deg2Rad, aspect, near, far);

    /// <summary>A System.Numerics model matrix (row vectors) as raylib expects it.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);

    /// <summary>Starts drawing the world through <paramref name="camera"/>; pairs with <see cref="End"/>.</summary>
    public static void Begin(Camera camera, int width, int height)
    {
        var node = camera.Node;
        var aspect = height > 0 ? (float)width / height : 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Projection(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(View(node.Position, node.Rotation));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
    }

    public static void End()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    private static Vector3 Mirrored(Vector3 v) => new(-v.X, v.Y, v.Z);
}
