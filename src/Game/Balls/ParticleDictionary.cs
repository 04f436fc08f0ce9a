using Engine.Effects;
using Kestrel.Runtime;

namespace Game.Balls;

/// <summary>A ball's effects by kind, filled on the ball template.</summary>
public sealed class ParticleDictionary : SerializableDictionary<BallParticle, ParticleEffect>
{
}
