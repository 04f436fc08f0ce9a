/*
 * Draws one flat, textured quad per caster group just above the shadow plane and returns how many
 * it drew, with Corner emitting each vertex.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Soft round shadows on the shadow plane under each small group of casters, fading as the group rises.</summary>
internal static class ShadowPass
{
    private const float Lift = 0.015f;
    private const float FadeHeight = 6f;

    public static int Draw(List<WorldBounds> groups, RenderSettings settings, Texture2D blob)
    {
        if (!settings.Shadows || groups.Count == 0 || settings.ShadowStrength <= 0f)
            return 0;
        var y = settings.ShadowPlaneHeight + Lift;
        var drawn = 0;
        // The batch is drawn with the state current at its flush, so earlier shapes go out before
        // the state changes, and the quads before it is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(blob.Id);
        foreach (var group in groups)
        {
            var height = group.Min.Y - settings.ShadowPlaneHeight;
            // Skips groups wholly below the plane or with their lowest point over 6 above it.
            if (group.Max.Y < settings.ShadowPlaneHeight || height > FadeHeight)
                continue;
            // A group 3 up at strength 0.5 gets fade 0.5 and alpha 63; one dipping below the plane
            // clamps to full fade 1.
            var fade = 1f - Math.Clamp(height / FadeHeight, 0f, 1f);
            var alpha = (byte)(255f * Math.Clamp(settings.ShadowStrength, 0f, 1f) * fade);
            var centre = group.Center;
            // Half the quad's width: a group 2 wide gives 1.3, so the blob reaches past its
            // casters.
            var rx = MathF.Max(0.2f, group.Size.X * 0.65f);
            var rz = MathF.Max(0.2f, group.Size.Z * 0.65f);
            // Makes room for all four vertices first, so a full batch cannot split a quad.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(0, 0, 0, alpha);
            Corner(0f, 0f, centre.X - rx, y, centre.Z - rz);
            Corner(0f, 1f, centre.X - rx, y, centre.Z + rz);
            Corner(1f, 1f, centre.X + rx, y, centre.Z + rz);
            Corner(1f, 0f, centre.X + rx, y, centre.Z - rz);
            drawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    private static void Corner(float u, float v, float x, float y, float z)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, z);
    }
}
