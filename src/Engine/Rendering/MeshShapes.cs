using System.Numerics;

namespace Engine.Rendering;

/// <summary>Generators of the meshes that primitives cannot make: deformed spheres, shapes of revolution, tubes and rings.</summary>
/// <remarks>Every closed shape here is watertight (each edge shared by two triangles once seams are welded).</remarks>
public static class MeshShapes
{
    /// <summary>The point of the unit sphere at texture coordinate (u, v): u runs once around the Y axis, v from the
    /// south pole (0) to the north pole (1). Painters of sphere textures use the same map as <see cref="Surface"/>.</summary>
    public static Vector3 SphereDirection(float u, float v)
    {
        var latitude = (v - 0.5f) * MathF.PI;
        var around = u * MathF.Tau;
        var (sinLat, cosLat) = MathF.SinCos(latitude);
        var (sin, cos) = MathF.SinCos(around);
        return new Vector3(cosLat * cos, sinLat, cosLat * sin);
    }

    /// <summary>A closed surface made by moving each point of the unit sphere to <paramref name="shape"/>(direction).</summary>
    /// <param name="slices">Steps around the Y axis.</param>
    /// <param name="stacks">Steps from pole to pole.</param>
    /// <param name="shape">Where the sphere's point in a direction goes; null keeps a sphere of diameter 1.</param>
    public static MeshData Surface(string name, int slices, int stacks, Func<Vector3, Vector3>? shape = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(stacks, 2);
        shape ??= static d => d * 0.5f;
        var builder = new MeshBuilder();
        for (var row = 0; row <= stacks; row++)
        {
            var v = (float)row / stacks;
            for (var column = 0; column <= slices; column++)
            {
                var u = (float)column / slices;
                builder.AddVertex(shape(SphereDirection(u, v)), new Vector2(u, v));
            }
        }
        for (var row = 0; row < stacks; row++)
            builder.AddStrip(row * (slices + 1), (row + 1) * (slices + 1), slices);
        return builder.Build(name);
    }

    /// <summary>A closed shape of revolution around Y from a profile of (radius, height) points, bottom to top,
    /// starting and ending on the axis (radius 0). Each profile step is a hard edge.</summary>
    public static MeshData Lathe(string name, ReadOnlySpan<Vector2> profile, int slices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        if (profile.Length < 3 || profile[0].X != 0f || profile[^1].X != 0f)
            throw new ArgumentException("A lathe profile has at least 3 points and starts and ends on the axis.", nameof(profile));
        var builder = new MeshBuilder();
        var length = 0f;
        for (var i = 1; i < profile.Length; i++)
            length += Vector2.Distance(profile[i - 1], profile[i]);
        var travelled = 0f;
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var step = Vector2.Distance(profile[i], profile[i + 1]);
            var lower = AddRing(builder, profile[i], slices, travelled / length, i);
            travelled += step;
            var upper = AddRing(builder, profile[i + 1], slices, travelled / length, i);
            builder.AddStrip(lower, upper, slices);
        }
        return builder.Build(name);
    }

    /// <summary>A closed tube of <paramref name="radius"/> along <paramref name="path"/>, with flat end caps; the radius
    /// shrinks linearly to <paramref name="radius"/> × <paramref name="endScale"/> at the last point.</summary>
    public static MeshData Tube(string name, ReadOnlySpan<Vector3> path, float radius, int sides, float endScale = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        if (path.Length < 2)
            throw new ArgumentException("A tube's path has at least two points.", nameof(path));
        if (!(radius > 0f) || !(endScale > 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), "A tube needs a positive radius at both ends.");
        var builder = new MeshBuilder();
        var tangent = Vector3.Normalize(path[1] - path[0]);
        var normal = AnyPerpendicular(tangent);
        int previous = -1;
        var centreStart = AddTubeRing(builder, path[0], tangent, normal, 0f, sides, 0f, 1);
        for (var i = 0; i < path.Length; i++)
        {
            var next = i + 1 < path.Length ? path[i + 1] - path[i] : path[i] - path[i - 1];
            var back = i > 0 ? path[i] - path[i - 1] : next;
            var newTangent = Vector3.Normalize(Vector3.Normalize(next) + Vector3.Normalize(back));
            // Parallel transport keeps the rings from twisting along the path.
            normal = Vector3.Normalize(normal - newTangent * Vector3.Dot(normal, newTangent));
            tangent = newTangent;
            var t = (float)i / (path.Length - 1);
            var r = radius * (1f + (endScale - 1f) * t);
            if (i == 0)
            {
                var capRing = AddTubeRing(builder, path[i], tangent, normal, r, sides, t, 1);
                builder.AddStrip(centreStart, capRing, sides);
            }
            var ring = AddTubeRing(builder, path[i], tangent, normal, r, sides, t, 0);
            if (previous >= 0)
                builder.AddStrip(previous, ring, sides);
            previous = ring;
            if (i == path.Length - 1)
            {
                var capRing = AddTubeRing(builder, path[i], tangent, normal, r, sides, t, 2);
                var centreEnd = AddTubeRing(builder, path[i], tangent, normal, 0f, sides, t, 2);
                builder.AddStrip(capRing, centreEnd, sides);
            }
        }
        return builder.Build(name);
    }

    /// <summary>A closed slab: the convex <paramref name="outline"/> in the XY plane, counter-clockwise seen from −Z,
    /// extruded <paramref name="depth"/> along Z and centred on z = 0. Every face is flat.</summary>
    public static MeshData Prism(string name, ReadOnlySpan<Vector2> outline, float depth)
    {
        if (outline.Length < 3)
            throw new ArgumentException("A prism's outline has at least three corners.", nameof(outline));
        if (!(depth > 0f))
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "A prism needs a positive depth.");
        var builder = new MeshBuilder();
        var near = -depth * 0.5f;
        var far = depth * 0.5f;
        var count = outline.Length;
        // The near face (seen from -Z) keeps the outline's order; the far face reverses it.
        var nearFirst = builder.VertexCount;
        foreach (var p in outline)
            builder.AddVertex(new Vector3(p.X, p.Y, near), p, 1);
        var farFirst = builder.VertexCount;
        foreach (var p in outline)
            builder.AddVertex(new Vector3(p.X, p.Y, far), p, 2);
        for (var i = 1; i + 1 < count; i++)
        {
            builder.AddTriangle(nearFirst, nearFirst + i + 1, nearFirst + i);
            builder.AddTriangle(farFirst, farFirst + i, farFirst + i + 1);
        }
        for (var i = 0; i < count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % count];
            var group = 3 + i;
            var v0 = builder.AddVertex(new Vector3(a.X, a.Y, near), new Vector2(0f, 0f), group);
            var v1 = builder.AddVertex(new Vector3(b.X, b.Y, near), new Vector2(1f, 0f), group);
            var v2 = builder.AddVertex(new Vector3(a.X, a.Y, far), new Vector2(0f, 1f), group);
            var v3 = builder.AddVertex(new Vector3(b.X, b.Y, far), new Vector2(1f, 1f), group);
            builder.AddTriangle(v0, v1, v2);
            builder.AddTriangle(v1, v3, v2);
        }
        return builder.Build(name);
    }

    /// <summary>A flat ring in the XZ plane facing +Y, centred on the origin.</summary>
    public static MeshData Ring(string name, float innerRadius, float outerRadius, int segments)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        if (!(innerRadius >= 0f) || !(outerRadius > innerRadius))
            throw new ArgumentOutOfRangeException(nameof(outerRadius), "A ring needs 0 <= inner radius < outer radius.");
        var builder = new MeshBuilder();
        var inner = AddRing(builder, new Vector2(innerRadius, 0f), segments, 0f, 0);
        var outer = AddRing(builder, new Vector2(outerRadius, 0f), segments, 1f, 0);
        // Seen from above, the rings run clockwise, so the outer row is the strip's lower one.
        builder.AddStrip(outer, inner, segments);
        return builder.Build(name);
    }

    private static int AddRing(MeshBuilder builder, Vector2 radiusHeight, int slices, float v, int group)
    {
        var first = builder.VertexCount;
        for (var column = 0; column <= slices; column++)
        {
            var u = (float)column / slices;
            var (sin, cos) = MathF.SinCos(u * MathF.Tau);
            builder.AddVertex(new Vector3(radiusHeight.X * cos, radiusHeight.Y, radiusHeight.X * sin), new Vector2(u, v), group);
        }
        return first;
    }

    private static int AddTubeRing(MeshBuilder builder, Vector3 centre, Vector3 tangent, Vector3 normal, float radius, int sides, float v, int group)
    {
        var binormal = Vector3.Cross(normal, tangent);
        var first = builder.VertexCount;
        for (var column = 0; column <= sides; column++)
        {
            var u = (float)column / sides;
            var (sin, cos) = MathF.SinCos(u * MathF.Tau);
            builder.AddVertex(centre + (normal * cos + binormal * sin) * radius, new Vector2(u, v), group);
        }
        return first;
    }

    private static Vector3 AnyPerpendicular(Vector3 direction)
    {
        var helper = MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(helper, direction));
    }
}
