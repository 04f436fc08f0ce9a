using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class PairTableTrimTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private (int Slots, int Count) Table => _scene.World.Jitter.DynamicTree.HashSetInfo;

    [Fact]
    public void NewWorld_ScansTheSmallTable()
    {
        Assert.True(_scene.World.PairTable.IsAvailable, "this Jitter2 no longer lets the pair table be trimmed");
        Assert.Equal(PairTableTrim.SmallSize, Table.Slots);
    }

    /// <summary>A crowd of balls on the ground makes more pairs than the small table holds; once most are gone the
    /// table is small again, and the balls that stay still rest on the ground and on each other.</summary>
    [Fact]
    public void Crowd_GrowsTheTable_AndItsEndTrimsItKeepingThePairsThatRemain()
    {
        _scene.Ground();
        var balls = new List<RigidBody>();
        for (var x = 0; x < 30; x++)
        {
            for (var z = 0; z < 30; z++)
                balls.Add(_scene.Ball($"Ball {x} {z}", new Vector3(x * 0.5f, 0.25f, z * 0.5f), 0.25f));
        }
        _scene.Host.RunFor(0.1, 0.02);
        Assert.True(Table.Slots > PairTableTrim.SmallSize, $"expected the crowd to grow the table, it has {Table}");

        foreach (var ball in balls.Skip(2))
            Engine.Scenes.SceneObject.Destroy(ball.SceneObject);
        var stack = _scene.Ball("On top", new Vector3(0f, 0.75f, 0f), 0.25f);
        _scene.Host.RunFor(2, 0.02);

        Assert.Equal(PairTableTrim.SmallSize, Table.Slots);
        Assert.Equal(0.25f, balls[0].SceneObject.Node.Position.Y, 0.03f);
        Assert.True(stack.SceneObject.Node.Position.Y > 0.6f, $"the top ball fell through to {stack.SceneObject.Node.Position}");
    }
}
