/*
 * Checks that ray, sphere-cast and overlap queries honour layer masks and trigger settings, and
 * that layer names and numbers map both ways. The constructor stands a character capsule on the
 * ground at the origin, so a downward cast there meets the capsule's top at y = 2 before the
 * ground at y = 0. Changing the mask therefore changes which of the two is reported.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class LayerFilterTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public LayerFilterTests()
    {
        _scene.Ground();
        // A character standing on the ground in the way of every query below.
        _scene.Capsule("Character", new Vector3(0f, 1f, 0f), 0.5f, 2f, PhysicsLayers.Character);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The expected name is the first collider a downward cast should report, or null for a miss.
    /// With both layers in the mask the character wins because it is nearer.
    /// </summary>
    public static TheoryData<string, int, string?> Masks() => new()
    {
        { "everything", PhysicsLayers.AllLayers, "Character" },
        { "ground only", PhysicsLayers.Mask(PhysicsLayers.Ground), "Ground" },
        { "ground and characters", PhysicsLayers.Mask(PhysicsLayers.Ground, PhysicsLayers.Character), "Character" },
        { "by names", PhysicsLayers.Mask("Ground"), "Ground" },
        { "walls only", PhysicsLayers.Mask(PhysicsLayers.Wall), null },
        { "nothing", 0, null },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Queries_WithALayerMask_SeeOnlyThoseLayers(string name, int mask, string? expected)
    {
        var world = _scene.World;
        var found = new List<Collider>();

        var rayHits = world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, mask, out var ray);
        var sphereHits = world.SphereCast(new Vector3(0f, 5f, 0f), 0.2f, -Vector3.UnitY, 10f, mask, out var sphere);
        // The sphere spans y −0.1 to 0.5, so it cuts both the ground's top and the capsule's lower
        // end.
        world.OverlapSphere(new Vector3(0f, 0.2f, 0f), 0.3f, mask, found);

        Assert.True(rayHits == (expected is not null), $"{name}: ray");
        Assert.True(sphereHits == (expected is not null), $"{name}: sphere");
        Assert.Equal(expected, ray.Collider?.SceneObject.Name);
        Assert.Equal(expected, sphere.Collider?.SceneObject.Name);
        // An overlap reports each match instead of the nearest, so the expectation is rebuilt from
        // the mask's bits. Names are sorted on both sides because this test does not depend on the
        // result order.
        var expectedOverlap = new[] { "Ground", "Character" }
            .Where(n => (mask & (1 << (n == "Ground" ? PhysicsLayers.Ground : PhysicsLayers.Character))) != 0);
        Assert.Equal(expectedOverlap.Order(), found.Select(c => c.SceneObject.Name).Order());
    }

    [Fact]
    public void Queries_SkipTriggersUnlessAsked()
    {
        // The zone fills y 3.5 to 4.5, above the capsule's top at 2, so a ray from y = 6 meets it
        // first if triggers count.
        var zone = _scene.Box("Zone", new Vector3(0f, 4f, 0f), new Vector3(2f, 1f, 2f));
        zone.IsTrigger = true;
        var world = _scene.World;

        // The mask −1 has all bits set, so only the trigger setting can hide the zone.
        Assert.Equal("Character", world.Raycast(new Vector3(0f, 6f, 0f), -Vector3.UnitY, 10f, -1, out var hit) ? hit.Collider!.Name : null);
        Assert.True(world.Raycast(new Vector3(0f, 6f, 0f), -Vector3.UnitY, 10f, -1, out hit, QueryTriggerInteraction.Collide));
        Assert.Same(zone, hit.Collider);
        Assert.True(world.SphereCast(new Vector3(0f, 6f, 0f), 0.2f, -Vector3.UnitY, 10f, -1, out var sphere, QueryTriggerInteraction.Collide));
        Assert.Same(zone, sphere.Collider);
        var found = new List<Collider>();
        Assert.Equal(0, world.OverlapSphere(new Vector3(0f, 4f, 0f), 0.2f, -1, found));
        Assert.Equal(1, world.OverlapSphere(new Vector3(0f, 4f, 0f), 0.2f, -1, found, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Queries_FollowALayerChangeOfTheObject()
    {
        var capsule = _scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsLayers.Mask(PhysicsLayers.Character), out var hit)
            ? hit.Collider! : throw new InvalidOperationException("no character");
        // No step or SyncTransforms call follows, so the queries below must see the new layer at
        // once.
        capsule.SceneObject.Layer = PhysicsLayers.Wall;

        Assert.False(_scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsLayers.Mask(PhysicsLayers.Character), out _));
        Assert.True(_scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsLayers.Mask(PhysicsLayers.Wall), out hit));
        Assert.Equal(PhysicsLayers.Wall, hit.Layer);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Ground", PhysicsLayers.Ground)]
    [InlineData("Wall", PhysicsLayers.Wall)]
    [InlineData("Character", PhysicsLayers.Character)]
    [InlineData("Ball", PhysicsLayers.Ball)]
    [InlineData("Ragdoll", PhysicsLayers.Ragdoll)]
    public void LayerNames_RoundTrip(string name, int layer)
    {
        Assert.Equal(layer, PhysicsLayers.NameToLayer(name));
        Assert.Equal(name, PhysicsLayers.LayerToName(layer));
    }

    [Fact]
    public void LayerNames_UnknownNames_AreNotLayers()
    {
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Nope"));
        Assert.Equal(-1, PhysicsLayers.NameToLayer(""));
        // Layer 3 lies in a gap of the table above, between 2 and 4.
        Assert.Equal("", PhysicsLayers.LayerToName(3));
        // One unknown name is enough to reject the whole mask, whereas NameToLayer reports it as
        // −1.
        Assert.Throws<ArgumentException>(() => PhysicsLayers.Mask("Ground", "Nope"));
    }

    [Fact]
    public void DefaultRaycastLayers_LeaveOutIgnoreRaycast()
    {
        var mask = new LayerMask(PhysicsLayers.DefaultRaycastLayers);
        Assert.False(mask.Includes(PhysicsLayers.IgnoreRaycast));
        Assert.True(mask.Includes(PhysicsLayers.Default) && mask.Includes(PhysicsLayers.Ragdoll));
    }
}
