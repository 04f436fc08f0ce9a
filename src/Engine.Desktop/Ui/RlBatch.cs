using Raylib_cs;

namespace Engine.Desktop.Ui;

/// <summary>Starting primitives on raylib's batch with a given texture, whatever state the batch was left in.</summary>
/// <remarks>
/// Raylib opens a new draw for a texture change with the mode of a stale slot (quads after a flush), and a new draw for
/// a mode change with the default texture. Setting the texture, then the mode, then the texture again leaves the
/// current draw with both, in every case; begin-then-texture alone draws triangles as quads whenever the texture
/// changes between two triangle lists, which loses every second triangle.
/// </remarks>
internal static class RlBatch
{
    public static void Begin(DrawMode mode, uint texture, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
