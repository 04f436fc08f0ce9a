using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Fills the window with the sky gradient as seen through the camera, row by row.</summary>
/// <remarks>The elevation of each band's edge comes from the camera ray through the middle of the row, so the
/// horizon sits where the ground plane's horizon is whatever the camera's pitch.</remarks>
internal static class SkyPass
{
    private const int Bands = 24;
    private const float DefaultFieldOfView = 60f;

    public static void Draw(Camera? camera, SkySettings sky, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        var top = ColorAt(camera, sky, 0f, width, height);
        for (var band = 0; band < Bands; band++)
        {
            var y0 = (float)band * height / Bands;
            var y1 = (float)(band + 1) * height / Bands;
            var bottom = ColorAt(camera, sky, y1, width, height);
            var a = top.ToRaylib();
            var b = bottom.ToRaylib();
            Raylib.DrawRectangleGradientEx(new Rectangle(0f, MathF.Floor(y0), width, MathF.Ceiling(y1) - MathF.Floor(y0)), a, b, b, a);
            top = bottom;
        }
    }

    private static Engine.Mathematics.Color ColorAt(Camera? camera, SkySettings sky, float windowY, int width, int height)
    {
        float elevation;
        if (camera is null)
        {
            elevation = (0.5f - windowY / height) * DefaultFieldOfView;
        }
        else
        {
            var (_, direction) = camera.ScreenPointToRay(new Vector2(width * 0.5f, height - windowY));
            elevation = MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * (180f / MathF.PI);
        }
        return sky.Evaluate(elevation);
    }
}
