using System.Numerics;
using Engine.Ui.Layout;

namespace Engine.Ui;

/// <summary>A rectangle with rounded corners in screen pixels (origin lower left): what a <see cref="RoundMask"/> clips to.</summary>
/// <param name="Rect">The rectangle.</param>
/// <param name="Radius">The corner radius in pixels, at most half the shorter side (a square with that radius is a circle).</param>
public readonly record struct RoundClip(Rect Rect, float Radius)
{
    /// <summary>Segments per quarter circle when the shape is turned into a polygon for clipping.</summary>
    public const int SegmentsPerCorner = 8;

    /// <summary>A clip with the radius limited to half the shorter side.</summary>
    public static RoundClip Create(Rect rect, float radius) =>
        new(rect, Math.Clamp(float.IsFinite(radius) ? radius : float.MaxValue, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f));

    /// <summary>Whether a point lies inside the rounded shape or on its border.</summary>
    public bool Contains(Vector2 point)
    {
        if (!Rect.Contains(point))
            return false;
        var inner = new Vector2(Rect.Width, Rect.Height) * 0.5f - new Vector2(Radius);
        var q = Vector2.Abs(point - Rect.Center) - inner;
        return Vector2.Max(q, Vector2.Zero).Length() <= Radius + 1e-3f;
    }

    /// <summary>The outline as a convex polygon, counter-clockwise; writes <see cref="PolygonPointCount"/> points.</summary>
    public int GetPolygon(Span<Vector2> points)
    {
        if (points.Length < PolygonPointCount)
            throw new ArgumentException($"Room for {PolygonPointCount} points is needed.", nameof(points));
        if (Radius <= 0f)
        {
            points[0] = Rect.Min;
            points[1] = new Vector2(Rect.XMax, Rect.Y);
            points[2] = Rect.Max;
            points[3] = new Vector2(Rect.X, Rect.YMax);
            return 4;
        }
        Span<Vector2> centers =
        [
            new(Rect.XMax - Radius, Rect.Y + Radius),
            new(Rect.XMax - Radius, Rect.YMax - Radius),
            new(Rect.X + Radius, Rect.YMax - Radius),
            new(Rect.X + Radius, Rect.Y + Radius),
        ];
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var start = -MathF.PI * 0.5f + corner * MathF.PI * 0.5f;
            for (var s = 0; s <= SegmentsPerCorner; s++)
            {
                var angle = start + s * (MathF.PI * 0.5f / SegmentsPerCorner);
                points[n++] = centers[corner] + Radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }
        return n;
    }

    /// <summary>How many points <see cref="GetPolygon"/> needs room for.</summary>
    public static int PolygonPointCount => 4 * (SegmentsPerCorner + 1);
}
