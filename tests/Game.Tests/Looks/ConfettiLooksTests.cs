/*
 * Follows one burst of confetti through its life by running the host between checks. The steps
 * build on each other: idle after Create, rising shortly after Play, sinking slowly two seconds
 * in, and finished about seven seconds after the start. A second test covers the arguments that
 * Create turns down.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Hosting;
using Engine.Scenes;
using Game.Content.Looks;

namespace Game.Tests.Looks;

[Collection(StaticStateCollection.Name)]
public sealed class ConfettiLooksTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Confetti_ShootsUp_ThenTumblesAndDriftsDownSlowly_InThePaletteColours()
    {
        var launcher = new SceneObject("Launcher");
        var confetti = ConfettiLooks.Create(launcher, pieces: 60);
        Assert.Equal(ParticleLook.Paper, confetti.Look);
        _host.RunFor(0.3);
        // Create alone must emit nothing, even as time passes; the burst waits for Play.
        Assert.Equal(0, confetti.ParticleCount);

        confetti.Play();
        _host.RunFor(0.2);
        Assert.Equal(60, confetti.ParticleCount);
        // Contains compares whole colours, so a piece tinted between two palette entries would
        // fail.
        Assert.All(confetti.Particles.ToArray(), p => Assert.Contains(p.StartColor, ConfettiLooks.Colors));
        Assert.True(confetti.Particles.ToArray().Average(p => p.Velocity.Y) > 2f, "the paper flies up first");

        _host.RunFor(1.8);
        var falling = confetti.Particles.ToArray();
        Assert.True(falling.Average(p => p.Velocity.Y) < 0f, "then it comes down");
        // Paper drifts: nowhere near a free fall's speed after two seconds.
        Assert.All(falling, p => Assert.True(p.Velocity.Y > -4f, $"falling at {p.Velocity.Y} m/s"));
        var tumble = falling.Select(p => p.Tumble).ToArray();
        _host.Tick(0.05);
        // The arrays are compared element by element, so the check passes as soon as one piece has
        // turned during the 0.05 s tick.
        Assert.NotEqual(tumble, confetti.Particles.ToArray().Select(p => p.Tumble).ToArray());

        _host.RunFor(5);
        Assert.False(confetti.IsPlaying);
    }

    [Fact]
    public void Create_RefusesNoPiecesOrNoSpeed()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ConfettiLooks.Create(pieces: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ConfettiLooks.Create(speed: 0f));
    }
}
