using Engine.Hosting;

namespace Engine.Effects;

/// <summary>Advances every particle effect once a frame in scaled time, after <c>LateUpdate</c> so emitters follow their nodes.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleEffect> _effects = new();

    /// <summary>The enabled effects on active objects, in the order they were last enabled.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    /// <summary>Whether anything draws this host's particles; true when made.</summary>
    /// <remarks>A host with no renderer (a headless run) sets it false: effects then emit, age and retire their
    /// particles exactly as when drawn (counts, <see cref="ParticleEffect.IsPlaying"/>, cycle time and the random
    /// draws of each new particle are the same), but live particles do not move, grow or turn. Set it before the
    /// first frame: particles that were not moving while unseen stay where they were.</remarks>
    public bool ParticlesSeen { get; set; } = true;

    internal void Register(ParticleEffect effect)
    {
        if (!_effects.Contains(effect))
            _effects.Add(effect);
    }

    internal void Unregister(ParticleEffect effect) => _effects.Remove(effect);

    protected override void PostAnimation()
    {
        var deltaTime = Host.Time.DeltaTime;
        var seen = ParticlesSeen;
        for (var i = 0; i < _effects.Count; i++)
            _effects[i].Simulate(deltaTime, seen);
    }
}
