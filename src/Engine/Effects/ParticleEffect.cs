using System.Numerics;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Scenes;

namespace Engine.Effects;

/// <summary>A particle effect: emission over time and in bursts, simulated in world space with gravity.</summary>
/// <remarks>
/// Simulated headless once a frame (scaled time) by <see cref="ParticleSimulation"/>; the desktop draws
/// <see cref="Particles"/>. A looping effect plays while its node is active; a one-shot effect plays for
/// <see cref="Duration"/> and its particles live out their lifetime. Stop, play and clear act on child effects too
/// unless told otherwise.
/// </remarks>
public sealed partial class ParticleEffect : Behaviour
{
    private Particle[] _particles = new Particle[64];
    private Pcg32 _random;
    private float _time;
    private float _emissionDebt;
    private int _nextBurst;

    public ParticleEffect() => Reseed((ulong)InstanceId);

    /// <summary>Restarts the effect's own random source (each effect's is seeded by its instance id), so that two
    /// effects draw the same particles.</summary>
    internal void Reseed(ulong seed) => _random = new Pcg32(seed * 2654435761UL, 0x9E3779B97F4A7C15UL);

    public bool Looping { get; set; }

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 1f;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public float MinLifetime { get; set; } = 1f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 1f;
    public float MinSize { get; set; } = 0.1f;
    public float MaxSize { get; set; } = 0.1f;

    /// <summary>Size multiplier at the end of life (1 at birth, linear in between).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>A second start colour; each particle starts at a random blend of the two.</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Colour multiplier over life; white when null.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplier of the world's gravity (0, -9.81, 0).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public float MaxAngularSpeed { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;
    public float ShapeRadius { get; set; }
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    public int MaxParticles { get; set; } = 1000;

    public ParticleLook Look { get; set; } = ParticleLook.SoftDisc;

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    public ParticleAlignment Alignment { get; set; } = ParticleAlignment.Camera;

    /// <summary>Seconds of motion a <see cref="ParticleLook.Streak"/> particle stretches over, behind and ahead of its centre.</summary>
    public float VelocityStretch { get; set; } = 0.04f;

    /// <summary>Colours to choose from at random for each particle's start colour; when empty, <see cref="StartColor"/>
    /// (and <see cref="StartColorAlt"/>) apply.</summary>
    public List<Color> Palette { get; } = new();

    /// <summary>Size follows an ease-out from birth to end size (fast growth that slows) instead of a straight line.</summary>
    public bool EaseOutSize { get; set; }

    /// <summary>Largest flip speed of paper particles, degrees per second; each gets a random speed up to it.</summary>
    public float MaxTumbleSpeed { get; set; }

    /// <summary>Sideways acceleration, metres per second squared, that sways each particle to and fro (falling paper).</summary>
    public float Flutter { get; set; }

    /// <summary>Sways per second of <see cref="Flutter"/>.</summary>
    public float FlutterFrequency { get; set; } = 1.2f;

    /// <summary>Emission is on.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || ParticleCount > 0;

    public int ParticleCount { get; private set; }

    /// <summary>The live particles; only the first <see cref="ParticleCount"/> entries are valid.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public void Play(bool withChildren = true) => ForSelfAndChildren(withChildren, static e => e.PlaySelf());

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false) =>
        ForSelfAndChildren(withChildren, clear ? static e => e.StopSelf(true) : static e => e.StopSelf(false));

    public void Clear(bool withChildren = true) => ForSelfAndChildren(withChildren, static e => e.ParticleCount = 0);

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
            Spawn();
    }

    protected override void OnEnable()
    {
        SceneObject.Scene.Host.GetOrAddSystem<ParticleSimulation>().Register(this);
        if (PlayOnAwake)
            PlaySelf();
    }

    protected override void OnDisable()
    {
        IsEmitting = false;
        ParticleCount = 0;
        // A disabled effect has nothing to simulate or draw; it joins the end of the list when enabled again.
        SceneObject.Scene.Host.GetSystem<ParticleSimulation>()?.Unregister(this);
    }

    protected override void OnDestroy() => SceneObject.Scene.Host.GetSystem<ParticleSimulation>()?.Unregister(this);

    private void PlaySelf()
    {
        _time = 0f;
        _emissionDebt = 0f;
        _nextBurst = 0;
        IsEmitting = true;
    }

    private void StopSelf(bool clear)
    {
        IsEmitting = false;
        if (clear)
            ParticleCount = 0;
    }

    private void ForSelfAndChildren(bool withChildren, Action<ParticleEffect> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        foreach (var effect in SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
            action(effect);
    }
}
