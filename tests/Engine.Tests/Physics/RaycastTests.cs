/*
 * Checks what a raycast reports against boxes and capsules: the point, the outward normal, the
 * distance and the collider, and when it finds nothing. The constructor builds one fixed scene for
 * the tests: ground with its top at y = 0, a wall whose near face is x = 5, an upright capsule and
 * one lying along X. Expected values are worked out from those dimensions.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public RaycastTests()
    {
        _scene.Ground();
        _scene.Box("Wall", new Vector3(5.5f, 2f, 0f), new Vector3(1f, 4f, 20f), PhysicsLayers.Wall);
        _scene.Capsule("Character", new Vector3(0f, 1f, 5f), 0.5f, 2f, PhysicsLayers.Character);
        // Height counts the round caps: 3 along X spans −1.5 to 1.5, which is where the end cap
        // row expects its hit.
        _scene.Capsule("Lying", new Vector3(0f, 0.5f, -5f), 0.5f, 3f, PhysicsLayers.Character, CapsuleDirection.X);
    }

    public void Dispose() => _scene.Dispose();

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, string> Hits()
    {
        // The ray runs at x = 0.1 past an axis at x = 0 with radius 0.5, so z² = 0.25 − 0.01 =
        // 0.24. The minus sign picks the side facing the ray's origin, and dividing by 0.5 makes a
        // unit normal.
        var side = new Vector3(0.1f, 0f, -MathF.Sqrt(0.24f)) / 0.5f;
        return new()
        {
            // name, origin, direction, point, normal, collider
            { "ground", new(1f, 3f, 2f), -Vector3.UnitY, new(1f, 0f, 2f), Vector3.UnitY, "Ground" },
            { "wall", new(0f, 1f, 0f), new(2f, 0f, 0f), new(5f, 1f, 0f), -Vector3.UnitX, "Wall" },
            { "capsule's side", new(0.1f, 1.3f, 0f), Vector3.UnitZ, new Vector3(0f, 1.3f, 5f) + side * 0.5f, side, "Character" },
            { "capsule lying along X, end cap", new(3f, 0.5f, -5f), -Vector3.UnitX, new(1.5f, 0.5f, -5f), Vector3.UnitX, "Lying" },
            { "capsule lying along X, top", new(0.7f, 3f, -5f), -Vector3.UnitY, new(0.7f, 1f, -5f), Vector3.UnitY, "Lying" },
        };
    }

    [Theory]
    [MemberData(nameof(Hits))]
    public void Raycast_AgainstLevelShapes_GivesPointOutwardNormalAndDistance(string name, Vector3 origin, Vector3 direction,
        Vector3 point, Vector3 normal, string collider)
    {
        Assert.True(_scene.World.Raycast(origin, direction, 50f, PhysicsLayers.AllLayers, out var hit), name);

        VectorAssert.Near(point, hit.Point, 1e-3f, "point");
        VectorAssert.Near(normal, hit.Normal, 1e-3f, "normal");
        // Measured in world units whatever the direction's length: the wall row uses (2, 0, 0) and
        // still expects 5, not 2.5.
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 1e-3f);
        Assert.Equal(collider, hit.Collider!.SceneObject.Name);
        Assert.Same(hit.Collider.Node, hit.Node);
    }

    [Fact]
    public void Raycast_StartingInsideACollider_PassesThroughIt()
    {
        // From inside the wall toward −X: the wall itself is not reported, the capsule behind is not in the way.
        Assert.True(_scene.World.Raycast(new Vector3(5.5f, 1f, 5f), -Vector3.UnitX, 50f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal("Character", hit.Collider!.SceneObject.Name);
        VectorAssert.Near(new Vector3(0.5f, 1f, 5f), hit.Point, 1e-3f, "point");
    }

    [Fact]
    public void Raycast_BeyondItsLength_FindsNothing()
    {
        // The ground is 3 away, 0.01 beyond the limit. A miss must also leave the hit at its
        // default.
        Assert.False(_scene.World.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, 2.99f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal(default, hit);
    }

    /// <summary>
    /// Uses the static entry point, which is given neither a world nor a length here.
    /// </summary>
    [Fact]
    public void Raycast_WithoutLimit_ReachesFarColliders() =>
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 1000f, 0f), -Vector3.UnitY, out var hit) &&
                    hit.Collider!.SceneObject.Name == "Ground");
}
