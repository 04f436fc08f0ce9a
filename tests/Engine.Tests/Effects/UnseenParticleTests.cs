/*
 * Compares two runs of the same three seeded effects, one with ParticlesSeen on and one with it
 * off. Run builds the host and effects, and Record ticks them through 300 frames while writing a
 * text journal of what game code can observe. The journals have to match exactly, whereas the
 * position of a surviving particle has to differ.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Effects;

/// <summary>Particles nothing draws only age: what game code sees of an effect stays as when they are drawn.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UnseenParticleTests
{
    private static (EngineHost Host, List<ParticleEffect> Effects) Run(bool seen)
    {
        var host = new EngineHost();
        host.GetOrAddSystem<ParticleSimulation>().ParticlesSeen = seen;
        var effects = new List<ParticleEffect>();
        for (var i = 0; i < 3; i++)
        {
            var target = new SceneObject("fx " + i);
            target.SetActive(false);
            var effect = target.AddComponent<ParticleEffect>();
            // Fixed seeds let both runs draw the same random numbers, and a different seed per
            // effect keeps the three from mirroring one another.
            effect.Reseed(42 + (ulong)i);
            effect.Looping = i == 0;
            effect.Duration = 0.7f + i * 0.4f;
            effect.EmissionRate = 40f;
            effect.Bursts.Add(new ParticleBurst(0.1f, 25));
            effect.MinLifetime = 0.1f;
            effect.MaxLifetime = 0.9f + i;
            effect.MinSpeed = 1f;
            effect.MaxSpeed = 4f;
            effect.GravityModifier = 0.5f;
            effect.Flutter = 2f;
            target.SetActive(true);
            effects.Add(effect);
        }
        return (host, effects);
    }

    /// <summary>Per frame and effect: particle count, whether playing, cycle time and the lifetimes of the live particles.</summary>
    private static List<string> Record(bool seen, out Vector3 firstParticle)
    {
        var (host, effects) = Run(seen);
        var journal = new List<string>();
        try
        {
            for (var frame = 0; frame < 300; frame++)
            {
                // Every seventh frame is twice as long, so the comparison also covers uneven
                // steps. The whole run lasts about 5.7 s, which outlives the second effect: 1.1 s
                // of emission plus lifetimes of at most 1.9 s.
                host.Tick(frame % 7 == 0 ? 1 / 30.0 : 1 / 60.0);
                if (frame == 150)
                    effects[2].Stop();
                foreach (var effect in effects)
                {
                    // The "R" format round-trips a float, so equal text means equal lifetimes, in
                    // the same particle order.
                    var lifetimes = string.Join(",", effect.Particles.ToArray().Select(p => p.Lifetime.ToString("R")));
                    journal.Add($"{frame} {effect.ParticleCount} {effect.IsPlaying} {effect.Time:R} {lifetimes}");
                }
            }
            Assert.True(effects[0].ParticleCount > 0 && !effects[1].IsPlaying, "the run should hold a looping and a finished effect");
            // Returned apart from the journal because position is the one value expected to differ
            // between the runs.
            firstParticle = effects[0].Particles[0].Position;
            return journal;
        }
        finally
        {
            // Runs even when an assertion fails, so this host does not remain current for later
            // code.
            host.Dispose();
        }
    }

    [Fact]
    public void UnseenEffects_EmitAndRetireExactlyAsDrawnOnes_WithoutMovingTheirParticles()
    {
        var drawn = Record(seen: true, out var drawnPosition);
        var unseen = Record(seen: false, out var unseenPosition);

        Assert.Equal(drawn, unseen);
        Assert.NotEqual(drawnPosition, unseenPosition);
    }
}
