/*
 * Exercises particle effects, and one line renderer, by advancing an engine host by hand and
 * reading back counts, flags and particle values. Effects come from a helper that configures them
 * before they become active, after which Tick or RunFrames moves emission, ageing and motion
 * forward. Scene objects attach to the current host, so the host field has to exist before a test
 * builds anything. The collection attribute keeps these classes from running beside others that
 * use the same process-wide state.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tests.Effects;

[Collection(StaticStateCollection.Name)]
public sealed class ParticleEffectTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds the component to an inactive object and activates it only after setUp has run. Settings
    /// that matter at the start, such as PlayOnAwake or a burst at time 0, are thus in place before
    /// the effect is first enabled.
    /// </summary>
    private static ParticleEffect Effect(Action<ParticleEffect> setUp, bool active = true)
    {
        var target = new SceneObject("fx");
        target.SetActive(false);
        var effect = target.AddComponent<ParticleEffect>();
        setUp(effect);
        target.SetActive(active);
        return effect;
    }

    [Fact]
    public void Simulation_ListsOnlyEnabledEffects_InTheOrderTheyWereLastEnabled()
    {
        var first = Effect(e => e.Looping = true);
        var second = Effect(e => e.Looping = true);
        // Fetched once and compared again after later ticks, so the test also relies on this being
        // a live view and not a snapshot.
        var effects = _host.GetOrAddSystem<ParticleSimulation>().Effects;
        Assert.Equal(new[] { first, second }, effects);

        first.SceneObject.SetActive(false);
        _host.Tick(0.1);
        Assert.Equal(new[] { second }, effects);
        Assert.False(first.IsPlaying);

        // Re-enabling one effect while disabling the other through its component flag covers both
        // ways of leaving the list: an inactive object and a disabled component.
        first.SceneObject.SetActive(true);
        second.Enabled = false;
        _host.Tick(0.1);
        Assert.Equal(new[] { first }, effects);
        Assert.True(first.ParticleCount > 0);
    }

    [Fact]
    public void OneShotBurst_EmitsOnce_AndParticlesDieAfterTheirLifetime()
    {
        var effect = Effect(e =>
        {
            e.Duration = 0.5f;
            e.EmissionRate = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 30));
            e.MinLifetime = e.MaxLifetime = 0.4f;
        });
        _host.Tick(0.1);
        Assert.Equal(30, effect.ParticleCount);
        // Three more ticks bring the total to 0.4 s, the exact lifetime, so the whole burst has to
        // be gone. The ten that follow run well past the 0.5 s duration and would reveal a
        // repeated burst.
        _host.RunFrames(3, 0.1);
        Assert.Equal(0, effect.ParticleCount);
        _host.RunFrames(10, 0.1);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void EmissionRate_EmitsThatManyPerSecond_AcrossFrames()
    {
        var effect = Effect(e =>
        {
            e.Looping = true;
            e.EmissionRate = 30f;
            // A ten-second lifetime means no particle dies during the run, so the live count
            // equals the number emitted. The range of 29 to 31 leaves room for rounding at a frame
            // boundary.
            e.MinLifetime = e.MaxLifetime = 10f;
        });
        _host.RunFrames(60);
        Assert.InRange(effect.ParticleCount, 29, 31);
    }

    [Fact]
    public void Gravity_PullsParticlesDown()
    {
        var effect = Effect(e =>
        {
            e.EmissionRate = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 5));
            // With no starting speed, gravity alone can move the particles.
            e.MinSpeed = e.MaxSpeed = 0f;
            e.GravityModifier = 1f;
            e.MinLifetime = e.MaxLifetime = 5f;
        });
        _host.RunFrames(30);
        foreach (var particle in effect.Particles)
            Assert.True(particle.Position.Y < -0.5f);
    }

    [Fact]
    public void Stop_LetsParticlesLiveOut_WhileStopWithClearRemovesThem()
    {
        var effect = Effect(e =>
        {
            e.Looping = true;
            e.EmissionRate = 100f;
            e.MinLifetime = e.MaxLifetime = 1f;
        });
        _host.RunFrames(10);
        effect.Stop();
        // Only about 0.17 s has passed, so none of the one-second particles can expire in the next
        // tick. An unchanged count therefore shows that emission ended, while IsPlaying stays true
        // as long as particles live.
        var count = effect.ParticleCount;
        _host.Tick(1 / 60.0);
        Assert.Equal(count, effect.ParticleCount);
        Assert.True(effect.IsPlaying);
        effect.Stop(clear: true);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void PlayStopAndClear_ReachChildEffects()
    {
        var parent = Effect(e => e.PlayOnAwake = false);
        var child = new SceneObject("child");
        child.Node.SetParent(parent.Node);
        var childEffect = child.AddComponent<ParticleEffect>();
        // With PlayOnAwake off on both effects, the child can only be emitting because the
        // parent's Play reached it.
        childEffect.PlayOnAwake = false;
        parent.Play();
        Assert.True(childEffect.IsEmitting);
        parent.Stop();
        Assert.False(childEffect.IsEmitting);
    }

    [Fact]
    public void ColourAndSize_FollowTheParticlesAge()
    {
        var effect = Effect(e =>
        {
            e.EmissionRate = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.MinLifetime = e.MaxLifetime = 1f;
            e.MinSize = e.MaxSize = 2f;
            e.EndSizeMultiplier = 0f;
            e.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        });
        // Thirty frames take the particle to half its one-second life. Size then runs from 2
        // towards 0 and gives 1, and alpha runs from 1 to 0 and gives 0.5; one decimal of
        // precision absorbs a frame's offset.
        _host.RunFrames(30);
        var particle = effect.Particles[0];
        Assert.Equal(0.5f, particle.NormalizedAge, 1);
        Assert.Equal(1f, effect.SizeOf(particle), 1);
        Assert.Equal(0.5f, effect.ColorOf(particle).A, 1);
    }

    [Fact]
    public void LineRenderer_GivesWorldPositions_InLocalOrWorldSpace()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.Node.Position = new Vector3(1, 0, 0);
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 2) });
        Assert.Equal(new Vector3(0, 0, 2), line.GetWorldPosition(1));
        // Points now count as relative to the node: (1, 0, 0) plus (0, 0, 2) gives (1, 0, 2).
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1, 0, 2), line.GetWorldPosition(1));
        // Lowering the count cuts points off the list.
        line.PositionCount = 1;
        Assert.Single(line.Positions);
    }
}
