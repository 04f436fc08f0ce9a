using System.Numerics;

namespace Engine.Desktop.Drawing;

/// <summary>A rectangle in window pixels with the origin at the top left and y growing downwards (raylib's frame).</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool IsEmpty => Width <= 0f || Height <= 0f;

    /// <summary>The rectangle of an engine screen rectangle (origin lower left, y up) in a window <paramref name="windowHeight"/> tall.</summary>
    public static PixelRect FromEngine(float x, float y, float width, float height, int windowHeight) =>
        new(x, windowHeight - y - height, width, height);

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    /// <summary>The overlap of two rectangles; empty (zero size, at the nearer corner) when they do not overlap.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        var left = MathF.Max(X, other.X);
        var top = MathF.Max(Y, other.Y);
        var right = MathF.Min(Right, other.Right);
        var bottom = MathF.Min(Bottom, other.Bottom);
        return new PixelRect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    public PixelRect Inflate(float amount) => new(X - amount, Y - amount, Width + 2f * amount, Height + 2f * amount);
}
