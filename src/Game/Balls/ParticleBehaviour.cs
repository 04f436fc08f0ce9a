using Engine.Effects;
using Engine.Scenes;

namespace Game.Balls;

/// <summary>A ball's effects, played and stopped by kind.</summary>
/// <remarks>
/// A looping effect (the trail) is switched on and off by activating its scene object; a one-shot effect (a hit, the
/// explosion) is restarted on every play and, when stopped, stops emitting and lets its live particles fade out.
/// A kind without an entry has no effect: playing or stopping it does nothing.
/// </remarks>
public sealed class ParticleBehaviour : Behaviour
{
    private ParticleDictionary _particles = new();

    /// <summary>The effects by kind, as the template set them.</summary>
    public ParticleDictionary Particles => _particles;

    /// <summary>Sets the effects (template data); every one of them is stopped.</summary>
    public void Configure(ParticleDictionary particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        _particles = particles;
        StopAllParticles();
    }

    public void Initialize() => StopAllParticles();

    public void Dispose()
    {
    }

    public void Play(BallParticle type)
    {
        if (_particles.TryGetValue(type, out var effect))
            PlayParticle(effect);
    }

    public void Stop(BallParticle type)
    {
        if (_particles.TryGetValue(type, out var effect))
            StopParticle(effect);
    }

    public void StopAllParticles()
    {
        foreach (var pair in _particles)
            StopParticle(pair.Value);
    }

    public static void PlayParticle(ParticleEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (effect.Looping)
        {
            effect.SceneObject.SetActive(true);
            if (!effect.IsEmitting)
                effect.Play();
            return;
        }
        if (effect.IsPlaying)
            effect.Stop(withChildren: true);
        effect.Play(withChildren: true);
    }

    public static void StopParticle(ParticleEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (effect.Looping)
            effect.SceneObject.SetActive(false);
        else
            effect.Stop(withChildren: true);
    }

    protected override void Awake() => StopAllParticles();
}
