using System.Numerics;
using CsCheck;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The exact sphere casts against Jitter2's own iterative sweep, over random casts through a mixed scene.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SphereCastAgreementTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public SphereCastAgreementTests()
    {
        _scene.Ground();
        _scene.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 4f), PhysicsLayers.Wall);
        _scene.Box("Tilted", new Vector3(-2f, 1f, 1f), new Vector3(1f, 0.6f, 1.4f), PhysicsLayers.Wall,
            Rotations.Euler(20f, 35f, 10f));
        _scene.Capsule("Standing", new Vector3(0f, 1f, 2f), 0.4f, 1.8f, PhysicsLayers.Character);
        _scene.Capsule("Lying", new Vector3(0.5f, 0.4f, -2f), 0.3f, 2f, PhysicsLayers.Character, CapsuleDirection.Z);
        _scene.Sphere("Ball", new Vector3(-1f, 0.5f, -1f), 0.35f, PhysicsLayers.Ball);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void SphereCast_AgreesWithJitterSweep()
    {
        var world = _scene.World;
        world.SyncTransforms();
        var tree = world.Jitter.DynamicTree;
        var casts =
            from origin in Gen.Select(Gen.Float[-4f, 4f], Gen.Float[0.05f, 3f], Gen.Float[-4f, 4f], (x, y, z) => new Vector3(x, y, z))
            from direction in Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], (x, y, z) => new Vector3(x, y, z))
                .Where(d => d.LengthSquared() > 0.01f)
            from radius in Gen.Float[0.02f, 0.5f]
            select (origin, Vector3.Normalize(direction), radius);

        casts.Sample(cast =>
        {
            var (origin, direction, radius) = cast;
            var ours = world.SphereCast(origin, radius, direction, 6f, PhysicsLayers.AllLayers, out var hit);
            var position = origin.ToJitter();
            var sweep = direction.ToJitter();
            var theirs = tree.SweepCastSphere(radius, in position, in sweep, 6f, null, null, out _, out _, out _, out _, out var lambda);
            if (ours && theirs && MathF.Abs(hit.Distance - lambda) <= 2e-3f)
                return true;
            if (!ours && !theirs)
                return true;
            // One of the two met something earlier. Jitter2's sweep works to a tolerance of about 1e-4, so that is
            // allowed only for a graze: if ours was first, a slightly smaller sphere slips past that contact; if
            // Jitter2's was first, a slightly larger sphere of ours finds it.
            var oursFirst = ours && (!theirs || hit.Distance < lambda);
            if (oursFirst)
                return hit.Distance > 5.99f ||
                       !world.SphereCast(origin, radius - 2e-3f, direction, hit.Distance + 0.01f, PhysicsLayers.AllLayers, out _);
            return lambda > 5.99f ||
                   world.SphereCast(origin, radius + 2e-3f, direction, lambda + 0.01f, PhysicsLayers.AllLayers, out _);
        }, iter: 3000, threads: 1);
    }
}
