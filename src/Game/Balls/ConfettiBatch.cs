using Engine.Effects;

namespace Game.Balls;

/// <summary>One step of a confetti launcher's sequence: the effects fired together and the wait before them.</summary>
/// <param name="Confettis">The effects fired, in order.</param>
/// <param name="Delay">Seconds of game time to wait before the batch fires; 0.01 or less fires at once.</param>
public readonly record struct ConfettiBatch(ParticleEffect[] Confettis, float Delay);
