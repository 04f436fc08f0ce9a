/*
 * Runs the per-frame life of an effect's particles: emission, motion, ageing and removal, plus
 * their size and colour at a given age. Simulate emits first through EmitFor, which turns elapsed
 * time into Emit calls, and each of those runs Spawn once per particle. Spawn draws its start
 * values from the effect's seeded random source, so the order of draws decides what a seed
 * produces. Live particles fill the front of _particles, and ParticleCount marks where they end.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Effects;

public sealed partial class ParticleEffect
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Advances emission and every live particle by <paramref name="deltaTime"/> seconds.</summary>
    /// <param name="deltaTime">Seconds of scaled time.</param>
    /// <param name="seen">Whether the particles are drawn; when not, they only age (see <see cref="ParticleSimulation.ParticlesSeen"/>).</param>
    internal void Simulate(float deltaTime, bool seen)
    {
        if (deltaTime <= 0f || !IsActiveAndEnabled)
            return;
        // Runs before the loop because Spawn may replace the array; newborn particles are
        // therefore aged by this whole step too.
        if (IsEmitting)
            EmitFor(deltaTime);
        var gravity = Gravity * GravityModifier * deltaTime;
        // The floor at 0 stops strong drag from reversing motion: drag 5 over 0.25 s gives -0.25,
        // which becomes 0.
        var keep = MathF.Max(0f, 1f - Drag * deltaTime);
        var flutter = Flutter * deltaTime;
        var swaysPerSecond = FlutterFrequency * MathF.Tau;
        var write = 0;
        for (var read = 0; read < ParticleCount; read++)
        {
            ref var particle = ref _particles[read];
            particle.Age += deltaTime;
            if (particle.Age >= particle.Lifetime)
                continue;
            // Draw no random numbers in here, or seen and unseen runs would diverge.
            if (seen)
            {
                var velocity = particle.Velocity + gravity;
                if (flutter != 0f)
                {
                    // The sway's timing uses twice the angle of its direction, so that across particles the two are
                    // independent and the sways cancel out instead of pushing the whole cloud one way.
                    var sway = MathF.Sin(2f * particle.Phase + particle.Age * swaysPerSecond) * flutter;
                    var (sin, cos) = MathF.SinCos(particle.Phase);
                    velocity += new Vector3(cos * sway, 0f, sin * sway);
                }
                particle.Velocity = velocity * keep;
                particle.Position += particle.Velocity * deltaTime;
                particle.Rotation += particle.AngularVelocity * deltaTime;
                particle.Tumble += particle.TumbleSpeed * deltaTime;
            }
            // Survivors slide down over the dead and keep their order; write never passes read, so
            // no unread particle is overwritten.
            if (write != read)
                _particles[write] = particle;
            write++;
        }
        ParticleCount = write;
    }

    /// <summary>Size of a particle at its current age.</summary>
    public float SizeOf(in Particle particle)
    {
        var t = MathF.Min(1f, particle.NormalizedAge);
        // With an end multiplier of 3, half-life gives t = 0.75 and a factor of 2.5 instead of 2.
        if (EaseOutSize)
            t = 1f - (1f - t) * (1f - t);
        return particle.StartSize * MathUtil.LerpUnclamped(1f, EndSizeMultiplier, t);
    }

    /// <summary>Colour of a particle at its current age.</summary>
    public Color ColorOf(in Particle particle) =>
        ColorOverLifetime is null ? particle.StartColor : particle.StartColor * ColorOverLifetime.Evaluate(particle.NormalizedAge);

    private void EmitFor(float deltaTime)
    {
        var start = _time;
        var end = _time + deltaTime;
        // The cursor stops at the first burst not yet due, so Bursts must be sorted by time. A
        // burst at exactly Duration still fires.
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= MathF.Min(end, Duration))
            Emit(Bursts[_nextBurst++].Count);
        // Counts only time inside the cycle: from 0.9 s, a 0.2 s step with Duration 1 emits for
        // 0.1 s.
        var emitting = MathF.Max(0f, MathF.Min(end, Duration) - start);
        _emissionDebt += emitting * EmissionRate;
        var whole = (int)_emissionDebt;
        // The fraction carries over, so low rates still emit: 1.6 owed spawns 1 and keeps 0.6.
        _emissionDebt -= whole;
        Emit(whole);
        _time = end;
        if (_time < Duration)
            return;
        if (Looping)
        {
            // Keeps the overshoot, so the cycle's timing does not drift.
            _time -= Duration;
            _nextBurst = 0;
        }
        else
        {
            IsEmitting = false;
        }
    }

    private void Spawn()
    {
        // At the cap new particles are dropped, without any random draws.
        if (ParticleCount >= MaxParticles)
            return;
        if (ParticleCount == _particles.Length)
            Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var node = Node;
        var (offset, direction) = SampleShape();
        var rotation = node.Rotation;
        // Taken after the resize, which would leave it pointing at the old array. The slot may
        // hold a dead particle's data, so every field must be set below.
        ref var particle = ref _particles[ParticleCount++];
        particle.Position = node.TransformPoint(offset);
        // Only rotation is applied, so the node's scale does not alter speed.
        particle.Velocity = Vector3.Transform(direction, rotation) * Between(MinSpeed, MaxSpeed);
        particle.Age = 0f;
        particle.Lifetime = MathF.Max(1e-3f, Between(MinLifetime, MaxLifetime));
        particle.StartSize = Between(MinSize, MaxSize);
        particle.Rotation = Between(0f, 360f);
        particle.AngularVelocity = Between(-MaxAngularSpeed, MaxAngularSpeed);
        // A draw of exactly 1 would index past the end; Min maps it to the last colour.
        particle.StartColor = Palette.Count > 0 ? Palette[Math.Min(Palette.Count - 1, (int)(Next01() * Palette.Count))]
            : StartColorAlt is { } alt ? Color.LerpUnclamped(StartColor, alt, Next01())
            : StartColor;
        particle.Tumble = Between(0f, 360f);
        particle.TumbleSpeed = Between(-MaxTumbleSpeed, MaxTumbleSpeed);
        particle.Phase = Between(0f, MathF.Tau);
    }

    private (Vector3 Offset, Vector3 Direction) SampleShape()
    {
        switch (Shape)
        {
            case EmitterShape.Hemisphere:
            {
                var d = RandomDirection();
                d.Y = MathF.Abs(d.Y);
                return (d * ShapeRadius * Next01(), d);
            }
            case EmitterShape.Cone:
            {
                // The square root offsets crowding near the axis: a draw of 0.25 gives half of
                // ConeAngle.
                var angle = ConeAngle * MathUtil.Deg2Rad * MathF.Sqrt(Next01());
                var around = Next01() * MathF.Tau;
                var d = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
                return (new Vector3(d.X, 0f, d.Z) * ShapeRadius, d);
            }
            case EmitterShape.Box:
            {
                var offset = new Vector3((Next01() - 0.5f) * BoxSize.X, (Next01() - 0.5f) * BoxSize.Y, (Next01() - 0.5f) * BoxSize.Z);
                return (offset, Vector3.UnitY);
            }
            default:
            {
                var d = RandomDirection();
                return (d * ShapeRadius * Next01(), d);
            }
        }
    }

    private Vector3 RandomDirection()
    {
        // Uniform height plus uniform angle covers the sphere evenly, without bunching at the
        // poles.
        var z = Next01() * 2f - 1f;
        var around = Next01() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(around), z, r * MathF.Sin(around));
    }

    /// <summary>
    /// Can return exactly 1, so callers that derive an index must clamp it.
    /// </summary>
    private float Next01() => _random.NextUnitInclusive();

    private float Between(float min, float max) => min + (max - min) * Next01();
}
