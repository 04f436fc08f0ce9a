/*
 * Checks which colliders the physics world lets touch, filtered by layer pair or by single
 * collider pair. The tests drop a ball onto a block through DropOntoBlock and read the outcome
 * from the ball's final height, so filtering is judged by motion. The constructor lays the ground
 * that catches a ball passing through the block, and Dispose tears the host down.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class CollisionFilterTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public CollisionFilterTests() => _scene.Ground();

    public void Dispose() => _scene.Dispose();

    /// <summary>Drops a ball onto a 1-high block and tells where it ends: on the block (y ≈ 1.25) or on the ground (0.25).</summary>
    private float DropOntoBlock(int ballLayer, int blockLayer, Action<Collider, Collider>? configure = null)
    {
        var block = _scene.Box("Block", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), blockLayer);
        var ball = _scene.Ball("Ball", new Vector3(0f, 2f, 0f), 0.25f, layer: ballLayer);
        // Runs after both colliders exist and before the first step, so a filter set here is in
        // force when the ball reaches the block.
        configure?.Invoke(ball.GetComponent<SphereCollider>()!, block);
        _scene.Host.RunFor(2, 0.02);
        return ball.Node.Position.Y;
    }

    public static TheoryData<string, int, int, float> Layers() => new()
    {
        { "default layers collide", PhysicsLayers.Default, PhysicsLayers.Default, 1.25f },
        { "a ragdoll passes through a character's own collider", PhysicsLayers.Ragdoll, PhysicsLayers.Character, 0.25f },
        { "a ragdoll lands on a wall", PhysicsLayers.Ragdoll, PhysicsLayers.Wall, 1.25f },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void FallingBody_FollowsTheLayerCollisionMatrix(string name, int ballLayer, int blockLayer, float restsAt) =>
        Assert.True(MathF.Abs(DropOntoBlock(ballLayer, blockLayer) - restsAt) < 0.03f, name);

    [Fact]
    public void IgnoredLayerPair_CanCollideAgain()
    {
        // Opens a pair that the layer table above shows as ignored, so resting at 1.25 proves that
        // the switch took effect.
        _scene.World.IgnoreLayerCollision(PhysicsLayers.Ragdoll, PhysicsLayers.Character, ignore: false);
        Assert.False(_scene.World.GetIgnoreLayerCollision(PhysicsLayers.Ragdoll, PhysicsLayers.Character));
        Assert.Equal(1.25f, DropOntoBlock(PhysicsLayers.Ragdoll, PhysicsLayers.Character), 0.03f);
    }

    [Fact]
    public void IgnoredColliderPair_PassesThroughEachOther()
    {
        var y = DropOntoBlock(PhysicsLayers.Default, PhysicsLayers.Default, (ball, block) =>
        {
            _scene.World.IgnoreCollision(ball, block);
            // Read back with the arguments swapped: the ignored pair has no order.
            Assert.True(_scene.World.GetIgnoreCollision(block, ball));
        });
        Assert.Equal(0.25f, y, 0.03f);
    }
}
