using System.Numerics;

namespace Engine.Desktop.Rendering;

/// <summary>An axis-aligned box in world space, empty until something is added.</summary>
internal readonly record struct WorldBounds(Vector3 Min, Vector3 Max)
{
    public static WorldBounds Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public bool IsEmpty => Min.X > Max.X;

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>The box around a local box of half size <paramref name="halfExtents"/> centred on the origin of <paramref name="localToWorld"/> (row vectors).</summary>
    public static WorldBounds Of(in Matrix4x4 localToWorld, Vector3 halfExtents) => Of(localToWorld, halfExtents, Vector3.Zero);

    /// <summary>The box around a local box of half size <paramref name="halfExtents"/> centred on <paramref name="localCentre"/>.</summary>
    public static WorldBounds Of(in Matrix4x4 localToWorld, Vector3 halfExtents, Vector3 localCentre)
    {
        var centre = Vector3.Transform(localCentre, localToWorld);
        var extents = new Vector3(
            MathF.Abs(localToWorld.M11) * halfExtents.X + MathF.Abs(localToWorld.M21) * halfExtents.Y + MathF.Abs(localToWorld.M31) * halfExtents.Z,
            MathF.Abs(localToWorld.M12) * halfExtents.X + MathF.Abs(localToWorld.M22) * halfExtents.Y + MathF.Abs(localToWorld.M32) * halfExtents.Z,
            MathF.Abs(localToWorld.M13) * halfExtents.X + MathF.Abs(localToWorld.M23) * halfExtents.Y + MathF.Abs(localToWorld.M33) * halfExtents.Z);
        return new WorldBounds(centre - extents, centre + extents);
    }

    public WorldBounds Union(WorldBounds other) =>
        other.IsEmpty ? this : IsEmpty ? other : new WorldBounds(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
