/*
 * Checks sphere casts against contacts worked out by hand. The constructor builds one small scene
 * for each test case: ground, a wall, an upright capsule, a turned box and a scaled sphere. The
 * theory tables give origins and expected results chosen to fit that scene, so moving a shape
 * means reworking the rows that aim at it. The theories cast through the scene's world and compare
 * the hit record; the single facts cover reach, bad arguments and conversion to a ray hit.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class SphereCastTests : IDisposable
{
    /// <summary>
    /// Allowed error, in world units, for distances, contact points and normals; swept centres are
    /// held to a tighter bound.
    /// </summary>
    private const float Tolerance = 1e-3f;
    private readonly PhysicsScene _scene = new();

    public SphereCastTests()
    {
        _scene.Ground();
        // A wall whose inner face is the plane x = 5, 4 high.
        _scene.Box("Wall", new Vector3(5.5f, 2f, 0f), new Vector3(1f, 4f, 20f), PhysicsLayers.Wall);
        // A character: its axis runs from (0, 0.5, 5) to (0, 1.5, 5), radius 0.5.
        _scene.Capsule("Character", new Vector3(0f, 1f, 5f), 0.5f, 2f, PhysicsLayers.Character);
        // Turned a quarter about Y, so its 4-long side lies along X: the face toward +X is the plane x = −3.
        _scene.Box("Turned", new Vector3(-5f, 1f, 0f), new Vector3(1f, 2f, 4f), PhysicsLayers.Wall,
            Rotations.AngleAxis(90f, Vector3.UnitY));
        // Radius 0.5 on a node of scale 2: a sphere of radius 1 around (0, 1, −5).
        var scaled = _scene.Sphere("Scaled", new Vector3(0f, 1f, -5f), 0.5f);
        // The scale is set after the collider exists, so the cast has to use the node's current
        // scale: with the unscaled radius 0.5 the "scaled sphere" row would stop at z = −4.3
        // instead of −3.8.
        scaled.Node.LocalScale = new Vector3(2f);
    }

    public void Dispose() => _scene.Dispose();

    public static TheoryData<string, Vector3, Vector3, float, Vector3, Vector3, Vector3> Contacts()
    {
        // At contact the centre is 0.5 + 0.2 = 0.7 from the capsule's axis. The cast runs 0.1
        // beside the axis, which leaves √(0.49 − 0.01) = √0.48 along Z. Dividing by 0.7 makes the
        // offset a unit normal.
        var capsuleSide = new Vector3(0.1f, 0f, -MathF.Sqrt(0.48f)) / 0.7f;
        // The same 0.7, measured from the upper cap's centre (0, 1.5, 5). The cast is off by 0.1
        // in X and 0.05 in Z, so the height left is √(0.49 − 0.01 − 0.0025) = √0.4775.
        var capsuleCap = new Vector3(0.1f, MathF.Sqrt(0.4775f), 0.05f) / 0.7f;
        // The centre comes down 0.1 outside the plane x = 5, so a sphere of radius 0.2 meets the
        // edge when it is √(0.04 − 0.01) = √0.03 above the top at y = 4. The normal is neither
        // face's own but runs from the edge to the centre.
        var edge = new Vector3(-0.1f, MathF.Sqrt(0.03f), 0f) / 0.2f;
        // Directions need not be unit length. For "ground at a slant" the centre drops from 3 to
        // 0.2, so it moves 2.8 in X and 0.3 × 2.8 = 0.84 in Z. For "wall at a slant" it moves 4.8
        // in X, which adds 0.48 to Y and 2.4 to Z.
        return new()
        {
            // name, origin, direction, radius, centre at contact, contact point, normal
            { "ground straight down", new(1.2345f, 3f, 0.77f), -Vector3.UnitY, 0.2f, new(1.2345f, 0.2f, 0.77f), new(1.2345f, 0f, 0.77f), Vector3.UnitY },
            { "ground at a slant", new(0f, 3f, 0f), new(1f, -1f, 0.3f), 0.2f, new(2.8f, 0.2f, 0.84f), new(2.8f, 0f, 0.84f), Vector3.UnitY },
            { "wall head on", new(0f, 1f, 0.3f), Vector3.UnitX, 0.2f, new(4.8f, 1f, 0.3f), new(5f, 1f, 0.3f), -Vector3.UnitX },
            { "wall at a slant", new(0f, 1f, 0.3f), new(1f, 0.1f, 0.5f), 0.2f, new(4.8f, 1.48f, 2.7f), new(5f, 1.48f, 2.7f), -Vector3.UnitX },
            { "wall's top edge", new(4.9f, 6f, 0f), -Vector3.UnitY, 0.2f, new(4.9f, 4f + MathF.Sqrt(0.03f), 0f), new(5f, 4f, 0f), edge },
            { "capsule's side", new(0.1f, 1.3f, 0f), Vector3.UnitZ, 0.2f, new(0.1f, 1.3f, 5f - MathF.Sqrt(0.48f)), new Vector3(0f, 1.3f, 5f) + capsuleSide * 0.5f, capsuleSide },
            { "capsule's cap", new(0.1f, 5f, 5.05f), -Vector3.UnitY, 0.2f, new(0.1f, 1.5f + MathF.Sqrt(0.4775f), 5.05f), new Vector3(0f, 1.5f, 5f) + capsuleCap * 0.5f, capsuleCap },
            { "turned box", new(0f, 1f, 0.2f), -Vector3.UnitX, 0.2f, new(-2.8f, 1f, 0.2f), new(-3f, 1f, 0.2f), Vector3.UnitX },
            { "scaled sphere", new(0f, 1f, 0f), -Vector3.UnitZ, 0.2f, new(0f, 1f, -3.8f), new(0f, 1f, -4f), Vector3.UnitZ },
            { "thin sphere on the ground", new(0.3f, 2f, -0.4f), -Vector3.UnitY, 0.01f, new(0.3f, 0.01f, -0.4f), new(0.3f, 0f, -0.4f), Vector3.UnitY },
        };
    }

    [Theory]
    [MemberData(nameof(Contacts))]
    public void SphereCast_AgainstLevelShapes_GivesExactCentrePointAndNormal(string name, Vector3 origin, Vector3 direction,
        float radius, Vector3 centre, Vector3 point, Vector3 normal)
    {
        Assert.True(_scene.World.SphereCast(origin, radius, direction, 20f, PhysicsLayers.AllLayers, out var hit), name);

        // Refined on the exact shapes: far tighter than the contact tolerance.
        VectorAssert.Near(centre, hit.Centre, 2e-5f, "centre");
        // The distance is measured in world units along the normalized direction, whatever length
        // was passed in. The slanted ground cast gives about 4.05, not 2.8.
        VectorAssert.Near(centre, origin + Vector3.Normalize(direction) * hit.Distance, Tolerance, "origin + direction × distance");
        VectorAssert.Near(point, hit.Point, Tolerance, "point");
        VectorAssert.Near(normal, hit.Normal, Tolerance, "normal");
        Assert.Equal(1f, hit.Normal.Length(), 1e-4f);
        // The node and layer in the hit are shortcuts that must agree with the collider it names.
        Assert.Same(hit.Collider!.Node, hit.Node);
        Assert.Equal(hit.Collider.SceneObject.Layer, hit.Layer);
    }

    /// <summary>
    /// The normal points out of the shape. With the centre outside, that is from the contact point
    /// to the centre; with the centre inside, as at x = 0.2 in the capsule, the nearest surface
    /// point is x = 0.5 and the normal still points outward, along +X.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Overlaps() => new()
    {
        // name, origin, contact point, normal
        { "centre above the ground's surface", new(0f, 0.1f, 0f), Vector3.Zero, Vector3.UnitY },
        { "centre inside the ground", new(0.5f, -0.05f, 0.5f), new(0.5f, 0f, 0.5f), Vector3.UnitY },
        { "centre inside the capsule", new(0.2f, 1f, 5f), new(0.5f, 1f, 5f), Vector3.UnitX },
        { "centre in front of the wall", new(4.9f, 1f, 0f), new(5f, 1f, 0f), -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void SphereCast_StartingInside_ReportsDistanceZeroWithNormalTowardTheCentre(string name, Vector3 origin, Vector3 point, Vector3 normal)
    {
        // The direction plays no part in the expected values: an overlap at the start is reported
        // where the sphere stands, before any travel.
        Assert.True(_scene.World.SphereCast(origin, 0.2f, Vector3.UnitZ, 1f, PhysicsLayers.AllLayers, out var hit), name);

        Assert.Equal(0f, hit.Distance);
        Assert.True(hit.StartedInside);
        VectorAssert.Near(origin, hit.Centre, 1e-6f, "centre");
        VectorAssert.Near(point, hit.Point, Tolerance, "point");
        VectorAssert.Near(normal, hit.Normal, Tolerance, "normal");
    }

    [Fact]
    public void SphereCast_StoppingShortOfTheSurface_FindsNothing()
    {
        // From y = 3 a sphere of radius 0.2 touches the ground after 2.8, so 2.79 and 2.81 bracket
        // the contact by 0.01 on either side. A miss must also leave the hit without a collider.
        Assert.False(_scene.World.SphereCast(new Vector3(1f, 3f, 1f), 0.2f, -Vector3.UnitY, 2.79f, PhysicsLayers.AllLayers, out var hit));
        Assert.Null(hit.Collider);
        Assert.True(_scene.World.SphereCast(new Vector3(1f, 3f, 1f), 0.2f, -Vector3.UnitY, 2.81f, PhysicsLayers.AllLayers, out _));
    }

    /// <summary>
    /// A direction that can't be normalized counts as a miss, not as an error; a negative radius,
    /// in the next test, does throw.
    /// </summary>
    [Fact]
    public void SphereCast_ZeroDirection_FindsNothing() =>
        Assert.False(_scene.World.SphereCast(new Vector3(0f, 3f, 0f), 0.2f, Vector3.Zero, 10f, PhysicsLayers.AllLayers, out _));

    [Fact]
    public void SphereCast_NegativeRadius_IsRejected() =>
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            _scene.World.SphereCast(Vector3.Zero, -1f, Vector3.UnitY, 1f, PhysicsLayers.AllLayers, out _));

    [Fact]
    public void SphereCast_HitRecord_ConvertsToTheSameRayHit()
    {
        Assert.True(_scene.World.SphereCast(new Vector3(0f, 1f, 0.3f), 0.2f, Vector3.UnitX, 10f, PhysicsLayers.AllLayers, out var hit));
        var rayHit = hit.AsRaycastHit();
        Assert.Equal((hit.Point, hit.Normal, hit.Distance, hit.Collider, hit.Layer),
            (rayHit.Point, rayHit.Normal, rayHit.Distance, rayHit.Collider, rayHit.Layer));
    }

    /// <summary>
    /// In the first row the sphere starts inside the capsule and reaches the wall's contact
    /// position x = 4.8 from x = 0.2, hence 4.6. In the second it starts exactly touching the wall,
    /// 4.8 + 0.2 = 5, and touching already counts as an overlap to skip. A null name means a miss,
    /// and its distance is not compared.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string?, float> StartOverlapsSkipped() => new()
    {
        // name, origin, direction, what is hit when overlaps at the start are skipped, at what distance
        { "out of the thrower's capsule onto the wall", new(0.2f, 1f, 5f), Vector3.UnitX, "Wall", 4.6f },
        { "grazing the wall it just bounced off", new(4.8f, 1f, 0f), Vector3.Normalize(new Vector3(-1f, 1f, 0f)), null, 0f },
        { "inside the ground, heading down", new(0.5f, -0.05f, 0.5f), -Vector3.UnitY, null, 0f },
        { "clear of everything: the same as a plain cast", new(0f, 1f, 0.3f), Vector3.UnitX, "Wall", 4.8f },
    };

    [Theory]
    [MemberData(nameof(StartOverlapsSkipped))]
    public void SphereCast_SkippingStartOverlaps_HitsOnlyWhatItStartsClearOf(string name, Vector3 origin, Vector3 direction,
        string? expected, float distance)
    {
        var found = _scene.World.SphereCast(origin, 0.2f, direction, 10f, PhysicsLayers.AllLayers, out var hit,
            startOverlaps: CastStartOverlap.Skip);

        Assert.True(found == (expected is not null), name);
        Assert.Equal(expected, hit.Collider?.SceneObject.Name);
        if (found)
            Assert.Equal(distance, hit.Distance, Tolerance);
        // The default still reports the overlap at the start.
        Assert.True(_scene.World.SphereCast(origin, 0.2f, direction, 10f, PhysicsLayers.AllLayers, out var plain), name);
        // Only the last row starts clear, so only there does the plain cast travel. The limit 4.7
        // tells its 4.8 from the first row's 4.6, where the plain cast reports the capsule at 0. A
        // new wall row has to respect that limit.
        Assert.Equal(expected == "Wall" && distance > 4.7f ? distance : 0f, plain.Distance, Tolerance);
    }
}
