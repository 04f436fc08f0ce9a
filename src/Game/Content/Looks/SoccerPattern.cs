using System.Numerics;

namespace Game.Content.Looks;

/// <summary>The panels of a football of 12 pentagons and 20 hexagons (a truncated icosahedron) on the unit sphere.</summary>
/// <remarks>Pentagons sit on the 12 corners of an icosahedron and hexagons on its 20 faces.</remarks>
internal static class SoccerPattern
{
    /// <summary>Distance from a pentagon's centre to its edges in the plane touching the sphere at that centre
    /// (for a sphere of radius 1 through the panels' corners).</summary>
    public const float PentagonInradius = 0.2957f;

    private static readonly Vector3[] Corners = MakeCorners();
    private static readonly Vector3[] Faces = MakeFaces(Corners);

    public static IReadOnlyList<Vector3> PentagonCentres => Corners;

    public static IReadOnlyList<Vector3> HexagonCentres => Faces;

    /// <summary>How far inside the nearest pentagon the unit <paramref name="direction"/> lies: positive inside
    /// (up to <see cref="PentagonInradius"/> at its centre), negative outside.</summary>
    public static float PentagonDepth(Vector3 direction)
    {
        var corner = Nearest(Corners, direction, out _);
        var projected = direction / Vector3.Dot(direction, corner) - corner;
        var worst = float.NegativeInfinity;
        foreach (var face in Faces)
        {
            if (Vector3.Dot(face, corner) < 0.7f)
                continue;
            var toward = Vector3.Normalize(face / Vector3.Dot(face, corner) - corner);
            worst = MathF.Max(worst, Vector3.Dot(projected, toward));
        }
        return PentagonInradius - worst;
    }

    /// <summary>Closeness, in radians, to a seam between two hexagons: half the difference of the angles to the two nearest hexagon centres.</summary>
    public static float HexagonSeamDistance(Vector3 direction)
    {
        var first = -2f;
        var second = -2f;
        foreach (var face in Faces)
        {
            var dot = Vector3.Dot(direction, face);
            if (dot > first)
            {
                second = first;
                first = dot;
            }
            else if (dot > second)
            {
                second = dot;
            }
        }
        return 0.5f * (MathF.Acos(Math.Clamp(second, -1f, 1f)) - MathF.Acos(Math.Clamp(first, -1f, 1f)));
    }

    private static Vector3 Nearest(Vector3[] points, Vector3 direction, out float dot)
    {
        dot = -2f;
        var best = points[0];
        foreach (var point in points)
        {
            var d = Vector3.Dot(point, direction);
            if (d > dot)
            {
                dot = d;
                best = point;
            }
        }
        return best;
    }

    private static Vector3[] MakeCorners()
    {
        var phi = (1f + MathF.Sqrt(5f)) / 2f;
        var corners = new List<Vector3>();
        foreach (var s1 in new[] { -1f, 1f })
        {
            foreach (var s2 in new[] { -1f, 1f })
            {
                corners.Add(Vector3.Normalize(new Vector3(0f, s1, s2 * phi)));
                corners.Add(Vector3.Normalize(new Vector3(s1, s2 * phi, 0f)));
                corners.Add(Vector3.Normalize(new Vector3(s2 * phi, 0f, s1)));
            }
        }
        return corners.ToArray();
    }

    private static Vector3[] MakeFaces(Vector3[] corners)
    {
        // Neighbouring corners of the icosahedron are 63.4 degrees apart (cosine 1/sqrt 5); the next are much farther.
        const float neighbours = 0.4f;
        var faces = new List<Vector3>();
        for (var i = 0; i < corners.Length; i++)
        {
            for (var j = i + 1; j < corners.Length; j++)
            {
                if (Vector3.Dot(corners[i], corners[j]) < neighbours)
                    continue;
                for (var k = j + 1; k < corners.Length; k++)
                {
                    if (Vector3.Dot(corners[i], corners[k]) >= neighbours && Vector3.Dot(corners[j], corners[k]) >= neighbours)
                        faces.Add(Vector3.Normalize(corners[i] + corners[j] + corners[k]));
                }
            }
        }
        return faces.ToArray();
    }
}
