/*
 * Turns a rectangle, a colour and fill or border settings into vertices and triangles appended to
 * the caller's mesh. The helpers keep no state and never clear the mesh, so the caller must empty
 * it before a rebuild. Sliced and linear shapes are reduced to calls to Quad, which also drops
 * empty cells; a partial radial fill builds its own triangle fan, with EdgePoint and Wrap doing
 * the angle work. Texture coordinates run from 0 to 1 across the whole picture, so partial fills
 * crop it instead of squeezing it.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui.Layout;

namespace Engine.Ui.Elements;

/// <summary>Builds the local-space triangles of images: quads, nine-slices, linear and radial fills.</summary>
internal static class ImageGeometry
{
    public static void Quad(UiMesh mesh, Rect rect, Color color, Rect uv)
    {
        // Sliced relies on this to discard cells that have collapsed to zero or slightly negative
        // size.
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var a = mesh.AddVertex(rect.Min, uv.Min, color);
        var b = mesh.AddVertex(new Vector2(rect.XMax, rect.Y), new Vector2(uv.XMax, uv.Y), color);
        var c = mesh.AddVertex(rect.Max, uv.Max, color);
        var d = mesh.AddVertex(new Vector2(rect.X, rect.YMax), new Vector2(uv.X, uv.YMax), color);
        mesh.AddQuad(a, b, c, d);
    }

    /// <param name="border">Left, bottom, right and top borders in layout units.</param>
    /// <param name="borderUv">The same borders as fractions of the sprite.</param>
    public static void Sliced(UiMesh mesh, Rect rect, Color color, Vector4 border, Vector4 borderUv, bool fillCenter)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        // Borders wider than the rectangle shrink together so the corners still meet.
        var horizontal = border.X + border.Z;
        // With borders of 20 and 40 in a width of 30, the factor is 0.5 and they become 10 and 20,
        // leaving a middle column of zero width. The texture borders stay unscaled, so the corner
        // art is squashed, not cut off.
        if (horizontal > rect.Width && horizontal > 0f)
        {
            var shrink = rect.Width / horizontal;
            border.X *= shrink;
            border.Z *= shrink;
        }
        var vertical = border.Y + border.W;
        if (vertical > rect.Height && vertical > 0f)
        {
            var shrink = rect.Height / vertical;
            border.Y *= shrink;
            border.W *= shrink;
        }
        // Four cut positions per axis bound three columns and three rows; the position and texture
        // arrays must stay in step, index for index.
        Span<float> xs = [rect.X, rect.X + border.X, rect.XMax - border.Z, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + border.Y, rect.YMax - border.W, rect.YMax];
        Span<float> us = [0f, borderUv.X, 1f - borderUv.Z, 1f];
        Span<float> vs = [0f, borderUv.Y, 1f - borderUv.W, 1f];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (!fillCenter && row == 1 && column == 1)
                    continue;
                var cell = new Rect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                var uv = new Rect(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]);
                Quad(mesh, cell, color, uv);
            }
        }
    }

    public static void Linear(UiMesh mesh, Rect rect, Color color, float amount, FillMethod method, FillOrigin origin)
    {
        if (amount <= 0f)
            return;
        Rect part, uv;
        if (method == FillMethod.Horizontal)
        {
            var fromRight = origin == FillOrigin.Right;
            // The same fraction cuts position and texture: a width of 200 filled to 0.25 from the
            // right draws the last 50 units with texture 0.75 to 1.
            var width = rect.Width * amount;
            part = new Rect(fromRight ? rect.XMax - width : rect.X, rect.Y, width, rect.Height);
            uv = new Rect(fromRight ? 1f - amount : 0f, 0f, amount, 1f);
        }
        else
        {
            var fromTop = origin == FillOrigin.Top;
            var height = rect.Height * amount;
            part = new Rect(rect.X, fromTop ? rect.YMax - height : rect.Y, rect.Width, height);
            uv = new Rect(0f, fromTop ? 1f - amount : 0f, 1f, amount);
        }
        Quad(mesh, part, color, uv);
    }

    /// <summary>A fan from the centre over the part of the rectangle swept from the origin direction.</summary>
    public static void Radial(UiMesh mesh, Rect rect, Color color, float amount, FillOrigin origin, bool clockwise)
    {
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        // A full turn would make the first and last edge points coincide, so a plain quad replaces
        // the fan.
        if (amount >= 1f)
        {
            Quad(mesh, rect, color, new Rect(0f, 0f, 1f, 1f));
            return;
        }
        // Angles are in radians, counter-clockwise from the positive X axis with Y pointing up.
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        var sweep = amount * MathF.Tau;
        var sign = clockwise ? -1f : 1f;
        var half = rect.Size * 0.5f;
        var center = rect.Center;

        // The rectangle's corners that the sweep passes, ordered by how far along the sweep they lie.
        Span<float> along = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var offset = new Vector2(i is 0 or 3 ? half.X : -half.X, i < 2 ? half.Y : -half.Y);
            // Multiplying by the sign makes distances grow in the fill direction. For a square
            // filled clockwise from the bottom by 0.5, the lower left corner lies at 45 degrees
            // and the upper left at 135, both inside the 180 degree sweep; the others, at 225 and
            // 315, are skipped.
            var distance = Wrap((MathF.Atan2(offset.Y, offset.X) - start) * sign);
            // Corners exactly on either end are left out because the start and end edge points
            // already cover them.
            if (distance <= 0f || distance >= sweep)
                continue;
            var slot = count++;
            // Insertion sort step: the fan needs its corners in sweep order, or its triangles
            // would overlap.
            while (slot > 0 && along[slot - 1] > distance)
            {
                along[slot] = along[slot - 1];
                corners[slot] = corners[slot - 1];
                slot--;
            }
            along[slot] = distance;
            corners[slot] = offset;
        }

        var centerIndex = AddAt(mesh, rect, center, color);
        var previous = AddAt(mesh, rect, center + EdgePoint(start, half), color);
        for (var i = 0; i < count; i++)
        {
            var next = AddAt(mesh, rect, center + corners[i], color);
            mesh.AddTriangle(centerIndex, previous, next);
            previous = next;
        }
        var last = AddAt(mesh, rect, center + EdgePoint(start + sign * sweep, half), color);
        mesh.AddTriangle(centerIndex, previous, last);
    }

    /// <summary>
    /// Derives the texture coordinate from the position, dividing by the size, which Radial has
    /// already checked is positive.
    /// </summary>
    private static int AddAt(UiMesh mesh, Rect rect, Vector2 point, Color color) =>
        mesh.AddVertex(point, (point - rect.Min) / rect.Size, color);

    /// <summary>Where the ray from the centre at <paramref name="angle"/> leaves a rectangle of half-size <paramref name="half"/>.</summary>
    private static Vector2 EdgePoint(float angle, Vector2 half)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // A nearly axis-parallel ray never reaches this pair of sides, so the huge value lets the
        // other distance win and avoids dividing by zero.
        var tx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(direction.X);
        var ty = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(direction.Y);
        // The nearer side is where the ray exits: for a half-size of 50 by 20 at 45 degrees, the
        // result is about (20, 20).
        return direction * MathF.Min(tx, ty);
    }

    private static float Wrap(float angle)
    {
        // The remainder keeps the sign of the angle, so negative results need a full turn added:
        // -90 degrees becomes 270.
        angle %= MathF.Tau;
        return angle < 0f ? angle + MathF.Tau : angle;
    }
}
