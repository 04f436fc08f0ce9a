/*
 * Tests sphere overlap queries: exact geometry against a box, the set and order of results, the
 * effect of disabled, inactive and destroyed colliders, and memory use. Results go into a list
 * owned by the caller, and the return value is their count. The crowd test moves colliders through
 * their nodes, so it steps the host between the move and the query.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class OverlapSphereTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// In the corner rows the gap is 0.1 on each axis, so the distance is √0.03 ≈ 0.173: radius
    /// 0.18 reaches it and 0.16 does not, although 0.6 − 0.16 = 0.44 still lies within the box's
    /// bounds. In the face rows the gap is 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Edges() => new()
    {
        // A unit box at the origin; its corner is (0.5, 0.5, 0.5) and its bounds touch every sphere below.
        { "face, just touching", new(1f, 0f, 0f), 0.501f, true },
        { "face, just apart", new(1f, 0f, 0f), 0.499f, false },
        { "corner, within reach", new(0.6f, 0.6f, 0.6f), 0.18f, true },
        { "corner, bounds only", new(0.6f, 0.6f, 0.6f), 0.16f, false },
        { "centre inside", new(0.1f, 0.2f, 0f), 0.01f, true },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void OverlapSphere_NearABox_FindsItExactlyWhenTheyIntersect(string name, Vector3 center, float radius, bool expected)
    {
        var box = _scene.Box("Box", Vector3.Zero, Vector3.One);
        var found = new List<Collider>();

        var count = _scene.World.OverlapSphere(center, radius, PhysicsLayers.AllLayers, found);

        Assert.True(expected == (count == 1), name);
        Assert.Equal(expected ? [box] : [], found);
    }

    [Fact]
    public void OverlapSphere_ManyColliders_ReturnsAllThatIntersectOrderedByInstanceId()
    {
        _scene.Ground();
        var inRange = new List<Collider>();
        // Made far away, then moved in in reverse order, so the tree's own order differs from the id order.
        for (var i = 0; i < 8; i++)
        {
            Collider collider = (i % 3) switch
            {
                0 => _scene.Box($"Box{i}", new Vector3(100f + i * 5f, 1f, 0f), new Vector3(0.5f)),
                1 => _scene.Sphere($"Sphere{i}", new Vector3(100f + i * 5f, 1f, 0f), 0.3f),
                _ => _scene.Capsule($"Capsule{i}", new Vector3(100f + i * 5f, 1f, 0f), 0.3f, 1.2f),
            };
            inRange.Add(collider);
        }
        var outOfRange = _scene.Sphere("Far", new Vector3(3f, 1f, 3f), 0.3f);
        // Registers the distant positions before the move, which makes the later placement a real
        // change for the tree.
        _scene.World.SyncTransforms();
        for (var i = inRange.Count - 1; i >= 0; i--)
        {
            // Spaces the eight centres evenly on a circle of radius 1.2; i = 2 gives 90° and (0,
            // 1, 1.2). The query radius is also 1.2, so its surface runs through each centre.
            var angle = i * MathF.Tau / inRange.Count;
            inRange[i].Node.Position = new Vector3(MathF.Cos(angle) * 1.2f, 1f, MathF.Sin(angle) * 1.2f);
        }
        _scene.Host.RunFrames(2, 0.02);
        var found = new List<Collider>();

        _scene.World.OverlapSphere(new Vector3(0f, 1f, 0f), 1.2f, PhysicsLayers.AllLayers, found);

        // The query reaches down to y = −0.2, so the ground belongs to the result too. A ray
        // fetches its collider, and sorting by InstanceId gives the order the query must return.
        var expected = inRange.Append(_scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1 << PhysicsLayers.Ground, out var ground)
            ? ground.Collider! : throw new InvalidOperationException()).OrderBy(c => c.InstanceId).ToList();
        Assert.Equal(expected, found);
        Assert.DoesNotContain(outOfRange, found);
        // Reusing the filled list must give the same content, so a query replaces old results
        // instead of appending.
        _scene.World.OverlapSphere(new Vector3(0f, 1f, 0f), 1.2f, PhysicsLayers.AllLayers, found);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void OverlapSphere_ColliderOnAnInactiveObjectOrDisabled_IsNotFound()
    {
        var box = _scene.Box("Box", Vector3.Zero, Vector3.One);
        var sphere = _scene.Sphere("Sphere", new Vector3(0.5f, 0f, 0f), 0.5f);
        var found = new List<Collider>();

        box.Enabled = false;
        sphere.SceneObject.SetActive(false);
        Assert.Equal(0, _scene.World.OverlapSphere(Vector3.Zero, 1f, PhysicsLayers.AllLayers, found));

        box.Enabled = true;
        sphere.SceneObject.SetActive(true);
        Assert.Equal(2, _scene.World.OverlapSphere(Vector3.Zero, 1f, PhysicsLayers.AllLayers, found));

        SceneObject.DestroyImmediate(sphere.SceneObject);
        // Runs without a step after DestroyImmediate. A count other than 1 is turned into an empty
        // list, which fails the comparison.
        Assert.Equal([box], _scene.World.OverlapSphere(Vector3.Zero, 1f, PhysicsLayers.AllLayers, found) == 1 ? found : []);
        Assert.Equal(1, _scene.World.BodyCount);
    }

    [Fact]
    public void Queries_AfterWarmUp_AllocateNothing()
    {
        _scene.Ground();
        _scene.Box("Wall", new Vector3(5.5f, 2f, 0f), new Vector3(1f, 4f, 20f), PhysicsLayers.Wall);
        for (var i = 0; i < 4; i++)
            _scene.Capsule($"Character{i}", new Vector3(i - 1.5f, 1f, 2f), 0.4f, 1.8f, PhysicsLayers.Character);
        var world = _scene.World;
        // Room for 16 exceeds the six colliders in the scene, so growth of the list cannot count
        // as an allocation of the query.
        var found = new List<Collider>(16);
        void Run()
        {
            for (var i = 0; i < 50; i++)
            {
                var x = i * 0.05f - 1.25f;
                world.SphereCast(new Vector3(x, 1f, -1f), 0.2f, new Vector3(0.1f, -0.2f, 1f), 10f, PhysicsLayers.AllLayers, out _);
                world.Raycast(new Vector3(x, 1f, -1f), new Vector3(0.3f, -0.1f, 1f), 10f, PhysicsLayers.AllLayers, out _);
                world.OverlapSphere(new Vector3(x, 1f, 2f), 1f, PhysicsLayers.AllLayers, found);
            }
        }
        // Warm-up outside the measurement, so one-time costs such as JIT compilation are spent
        // first.
        Run();

        // The fewest bytes of three runs: a query that allocates does so in every run, while the runtime may still be
        // swapping in recompiled query code during one of them (its first calls into the runtime allocate once).
        var fewest = long.MaxValue;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Run();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }
}
