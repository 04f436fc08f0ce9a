/*
 * Checks the explosion that ExplosionLooks builds as a root effect with further effects below it.
 * Parts gathers them by name, and playing the root sets off the others, so the tests start the
 * whole blast with one call and then watch individual parts as the host runs. Timing, the ring's
 * final size, the accepted radii and the placement under a parent are covered.
 */
using Engine.Effects;
using Engine.Hosting;
using Engine.Scenes;
using Game.Content.Looks;

namespace Game.Tests.Looks;

[Collection(StaticStateCollection.Name)]
public sealed class ExplosionLooksTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Names must be unique within an explosion, as ToDictionary throws on a duplicate key.
    /// Inactive objects are included so that a part which is switched off is still found.
    /// </summary>
    private static Dictionary<string, ParticleEffect> Parts(ParticleEffect root) =>
        root.SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true).ToDictionary(e => e.Name);

    [Fact]
    public void Play_ShowsEveryPartInItsOrder_AndAllIsOverWithinTwoSeconds()
    {
        var root = ExplosionLooks.Create(2f);
        var parts = Parts(root);
        // The keys are sorted before the comparison, so the order in which the parts were built
        // does not matter, but an added, missing or renamed part does.
        Assert.Equal(["Core", "Explosion", "Fireball", "Ground ring", "Smoke", "Sparks"], parts.Keys.Order());
        _host.RunFor(0.5);
        Assert.All(parts.Values, p => Assert.Equal(0, p.ParticleCount));

        root.Play();
        _host.Tick(1 / 60.0);
        Assert.Equal(1, parts["Explosion"].ParticleCount);
        Assert.True(parts["Fireball"].ParticleCount > 8);
        Assert.True(parts["Sparks"].ParticleCount > 10);
        Assert.Equal(1, parts["Ground ring"].ParticleCount);
        Assert.Equal(0, parts["Smoke"].ParticleCount);

        // With the single frame above, this stands about 0.17 s after Play: late enough for the
        // delayed smoke to appear and for the flash to be gone.
        _host.RunFor(0.15);
        Assert.True(parts["Smoke"].ParticleCount > 4, "smoke follows the flash");
        Assert.Equal(0, parts["Explosion"].ParticleCount);

        _host.RunFor(1.9);
        Assert.All(parts.Values, p => Assert.False(p.IsPlaying, p.Name));
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(2.5f)]
    public void GroundRing_OpensToTheDamageRadius_AndLiesFlat(float radius)
    {
        var ring = Parts(ExplosionLooks.Create(radius))["Ground ring"];
        Assert.Equal(ParticleAlignment.Ground, ring.Alignment);
        Assert.Equal(ParticleLook.Ring, ring.Look);
        // The ring is started through its parent effect, the way a real blast starts it, and not
        // on its own.
        ring.SceneObject.Node.Parent!.SceneObject.GetComponent<ParticleEffect>()!.Play();
        _host.Tick(1 / 60.0);
        var first = ring.SizeOf(ring.Particles[0]);
        Assert.True(first < radius, $"the ring starts small ({first})");
        var last = 0f;
        while (ring.ParticleCount > 0)
        {
            // The size is read before the tick, so when the tick removes the particle, last still
            // holds the size it had in its final frame. For a radius of 2.5 that must lie between
            // 4.85 and 5.005.
            last = ring.SizeOf(ring.Particles[0]);
            _host.Tick(1 / 60.0);
        }
        // The sprite's rim is its edge: a sprite as wide as the blast's diameter draws the ring on the radius.
        Assert.InRange(last, radius * 2f * 0.97f, radius * 2f * 1.001f);
    }

    /// <summary>
    /// NaN needs its own case because any ordering comparison with it is false, so a plain "radius
    /// &lt;= 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Create_RefusesARadiusThatIsNotAPositiveNumber(float radius) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ExplosionLooks.Create(radius));

    [Fact]
    public void Create_UnderAParent_SitsAtItsOrigin()
    {
        var parent = new SceneObject("Ball");
        parent.Node.Position = new System.Numerics.Vector3(3f, 0.2f, -1f);
        var root = ExplosionLooks.Create(1f, parent);
        Assert.Same(parent.Node, root.Node.Parent);
        // Position is compared in world space, so equality with the parent's (3, 0.2, -1) means
        // that the root has no offset of its own.
        Assert.Equal(parent.Node.Position, root.Node.Position);
    }
}
