using Engine.Hosting;

namespace Engine.Effects;

/// <summary>Advances every particle effect once a frame in scaled time, after <c>LateUpdate</c> so emitters follow their nodes.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleEffect> _effects = new();

    public IReadOnlyList<ParticleEffect> Effects => _effects;

    internal void Register(ParticleEffect effect)
    {
        if (!_effects.Contains(effect))
            _effects.Add(effect);
    }

    internal void Unregister(ParticleEffect effect) => _effects.Remove(effect);

    protected override void PostAnimation()
    {
        var deltaTime = Host.Time.DeltaTime;
        for (var i = 0; i < _effects.Count; i++)
            _effects[i].Simulate(deltaTime);
    }
}
