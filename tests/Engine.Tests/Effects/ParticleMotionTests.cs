/*
 * Checks the per-particle variation of an effect: palette colour, flutter, tumble and size over
 * age. Every test starts from one burst of motionless, long-lived particles and switches on just
 * the feature it examines, so whatever changes comes from that feature. Random features are judged
 * by ranges and averages over many particles, and the deterministic size curve by exact values.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tests.Effects;

[Collection(StaticStateCollection.Name)]
public sealed class ParticleMotionTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ParticleEffect Burst(int count, Action<ParticleEffect> setUp)
    {
        var target = new SceneObject("fx");
        target.SetActive(false);
        var effect = target.AddComponent<ParticleEffect>();
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, count));
        effect.MinLifetime = effect.MaxLifetime = 10f;
        effect.MinSpeed = effect.MaxSpeed = 0f;
        // Runs after the defaults above so that a test can override them, as the size test does
        // with its one-second lifetime, and before activation so the burst already uses the final
        // settings.
        setUp(effect);
        target.SetActive(true);
        return effect;
    }

    [Fact]
    public void Palette_GivesEachParticleOneOfItsColours_AndUsesThemAll()
    {
        Color[] colours = [Color.Red, Color.Green, Color.Blue];
        var effect = Burst(300, e => e.Palette.AddRange(colours));
        _host.Tick(1 / 60.0);
        var used = effect.Particles.ToArray().Select(p => p.StartColor).ToArray();
        Assert.All(used, c => Assert.Contains(c, colours));
        // An even draw gives about 100 of 300 per colour with a standard deviation near 8, so a
        // floor of 60 leaves wide room for chance.
        Assert.All(colours, c => Assert.True(used.Count(u => u == c) > 60, $"{c} is drawn about a third of the time"));
    }

    [Fact]
    public void Flutter_SwaysParticlesSideways_WithoutMovingThemOnAverage()
    {
        var effect = Burst(200, e =>
        {
            e.Flutter = 5f;
            e.FlutterFrequency = 1f;
        });
        _host.Tick(1 / 60.0);
        _host.RunFor(0.5);
        var particles = effect.Particles.ToArray();
        Assert.All(particles, p => Assert.Equal(0f, p.Velocity.Y, 4));
        Assert.True(particles.Average(p => new Vector2(p.Velocity.X, p.Velocity.Z).Length()) > 0.5f, "each particle sways");
        // Summing the velocities as vectors lets opposite sways cancel, whereas the average of
        // lengths above does not.
        var drift = particles.Aggregate(Vector3.Zero, (sum, p) => sum + p.Velocity) / particles.Length;
        Assert.True(drift.Length() < 0.5f, $"the sways point every way ({drift})");
    }

    [Fact]
    public void Tumble_TurnsAtEachParticlesOwnSpeedWithinTheLimit()
    {
        var effect = Burst(100, e => e.MaxTumbleSpeed = 360f);
        _host.Tick(1 / 60.0);
        // ToArray copies the particles, so the later tick cannot alter these values. Index i means
        // the same particle in both arrays because nothing is emitted or dies in between.
        var before = effect.Particles.ToArray();
        _host.Tick(0.1);
        var after = effect.Particles.ToArray();
        Assert.All(before, p => Assert.InRange(p.TumbleSpeed, -360f, 360f));
        for (var i = 0; i < before.Length; i++)
            Assert.Equal(before[i].Tumble + before[i].TumbleSpeed * 0.1f, after[i].Tumble, 2);
        Assert.True(before.Select(p => p.TumbleSpeed).Distinct().Count() > 50);
    }

    /// <summary>
    /// Growth from 1 to 4 at a quarter of life gives 1 + 3 × 0.25 = 1.75 when linear. Eased out,
    /// the fraction becomes 1 − 0.75² = 0.4375, giving 2.3125. At full age the eased curve also
    /// ends at 4.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 1.75f)]
    [InlineData(true, 0.25f, 2.3125f)]
    [InlineData(true, 1f, 4f)]
    public void Size_GrowsLinearlyOrEasedOut(bool easeOut, float ageFraction, float expected)
    {
        var effect = Burst(1, e =>
        {
            e.MinSize = e.MaxSize = 1f;
            e.EndSizeMultiplier = 4f;
            e.MinLifetime = e.MaxLifetime = 1f;
            e.EaseOutSize = easeOut;
        });
        _host.Tick(1 / 60.0);
        var particle = effect.Particles[0];
        // With a one-second lifetime, the age in seconds equals the fraction of life.
        particle.Age = ageFraction;
        Assert.Equal(expected, effect.SizeOf(particle), 4);
    }
}
