using System.Numerics;
using Engine.Desktop.Text;
using Engine.Logging;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Engine.Desktop.Drawing;

/// <summary>Immediate 2D drawing on the window: rectangles (plain, rounded, gradient), lines, circles, text and nested clipping.</summary>
/// <remarks>
/// Coordinates are window pixels with the origin at the top left (<see cref="PixelRect"/>). Clip rectangles nest:
/// each <see cref="PushClip"/> draws only inside its rectangle and every enclosing one, until the matching
/// <see cref="PopClip"/>. Used inside the renderer's 2D pass (between BeginDrawing and EndDrawing).
/// </remarks>
public sealed class Painter2D
{
    private readonly Stack<PixelRect> _clips = new();
    private bool _reportedUnbalanced;

    public Painter2D(FontLibrary fonts) => Fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));

    public FontLibrary Fonts { get; }

    /// <summary>The area drawing is limited to, or null when nothing clips.</summary>
    public PixelRect? Clip => _clips.Count == 0 ? null : _clips.Peek();

    public int ClipDepth => _clips.Count;

    public void FillRect(PixelRect rect, Color color) =>
        Raylib.DrawRectangleRec(ToRectangle(rect), color.ToRaylib());

    public void StrokeRect(PixelRect rect, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(ToRectangle(rect), thickness, color.ToRaylib());

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels (capped at half the shorter side).</summary>
    public void FillRoundedRect(PixelRect rect, float radius, Color color)
    {
        if (rect.IsEmpty)
            return;
        Raylib.DrawRectangleRounded(ToRectangle(rect), Roundness(rect, radius), Segments(radius), color.ToRaylib());
    }

    public void StrokeRoundedRect(PixelRect rect, float radius, float thickness, Color color)
    {
        if (rect.IsEmpty)
            return;
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(rect), Roundness(rect, radius), Segments(radius), thickness, color.ToRaylib());
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillGradient(PixelRect rect, Color top, Color bottom) =>
        Raylib.DrawRectangleGradientEx(ToRectangle(rect), top.ToRaylib(), bottom.ToRaylib(), bottom.ToRaylib(), top.ToRaylib());

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) =>
        Raylib.DrawLineEx(from, to, thickness, color.ToRaylib());

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Raylib.DrawCircleV(center, radius, color.ToRaylib());

    public Vector2 MeasureText(string text, float pixelSize) => Fonts.Measure(text, pixelSize);

    /// <summary>Text with its top left corner at <paramref name="position"/>.</summary>
    public void DrawText(string text, Vector2 position, float pixelSize, Color color) =>
        Fonts.Draw(text, position, pixelSize, color);

    /// <summary>Text placed in <paramref name="box"/> by the two alignments (it may overflow the box; clip to cut it).</summary>
    public void DrawText(string text, PixelRect box, float pixelSize, Color color, TextAlign horizontal, TextAlign vertical = TextAlign.Center)
    {
        var size = Fonts.Measure(text, pixelSize);
        var x = Place(box.X, box.Width, size.X, horizontal);
        var y = Place(box.Y, box.Height, size.Y, vertical);
        Fonts.Draw(text, new Vector2(x, y), pixelSize, color);
    }

    /// <summary>Limits drawing to <paramref name="rect"/> within the current clip.</summary>
    public void PushClip(PixelRect rect)
    {
        var clip = _clips.Count == 0 ? rect : _clips.Peek().Intersect(rect);
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clips.Pop();
        if (_clips.Count == 0)
            Raylib.EndScissorMode();
        else
            ApplyClip(_clips.Peek());
    }

    /// <summary>Ends the frame's 2D drawing: clips left open by a layer are closed (and reported once).</summary>
    internal void EndFrame()
    {
        if (_clips.Count == 0)
            return;
        if (!_reportedUnbalanced)
        {
            _reportedUnbalanced = true;
            PlatformLog.Warning($"A 2D layer left {_clips.Count} clip rectangle(s) open; they were closed at the end of the frame.");
        }
        _clips.Clear();
        Raylib.EndScissorMode();
    }

    internal static float Place(float start, float room, float size, TextAlign align) => align switch
    {
        TextAlign.Center => MathF.Round(start + (room - size) * 0.5f),
        TextAlign.End => MathF.Round(start + room - size),
        _ => start,
    };

    private static void ApplyClip(PixelRect clip)
    {
        var left = (int)MathF.Floor(clip.X);
        var top = (int)MathF.Floor(clip.Y);
        var right = (int)MathF.Ceiling(clip.Right);
        var bottom = (int)MathF.Ceiling(clip.Bottom);
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static Rectangle ToRectangle(PixelRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static float Roundness(PixelRect rect, float radius) =>
        Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 24);
}
