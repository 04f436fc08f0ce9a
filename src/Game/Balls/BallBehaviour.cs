using Engine.Scenes;
using Game.Match;
using Kestrel.Runtime;

namespace Game.Balls;

/// <summary>The ball in use: it explodes where its flight touches the ground.</summary>
/// <remarks>
/// On ground contact in flight the base stops the flight first (so a second contact cannot explode the ball twice),
/// then the <see cref="ExplosionController"/> explodes it. An exploded ball plays its explosion, hides its model and
/// stays in play, invisible, for 1 s of real time so its effects can finish; then it goes back to its pool.
/// </remarks>
public class BallBehaviour : BallBaseBehaviour, IExplodable
{
    /// <summary>Seconds of real time between the explosion and the ball's return to its pool.</summary>
    public const float DisposeDelay = 1f;

    private float _explosionRadius;
    private float _explosionForce;

    public event Action? Exploded;

    public float ExplosionRadius => _explosionRadius;

    public float ExplosionForce => _explosionForce;

    /// <summary>The ball's node, where the explosion happens.</summary>
    public SceneNode transform => Node;

    /// <summary>Sets the explosion's template data.</summary>
    public void ConfigureExplosion(float explosionRadius, float explosionForce)
    {
        if (!(explosionRadius >= 0f) || !float.IsFinite(explosionRadius))
            throw new ArgumentOutOfRangeException(nameof(explosionRadius), explosionRadius, "An explosion radius is finite and not negative.");
        if (!float.IsFinite(explosionForce))
            throw new ArgumentOutOfRangeException(nameof(explosionForce), explosionForce, "An explosion force is finite.");
        _explosionRadius = explosionRadius;
        _explosionForce = explosionForce;
    }

    public override void OnHitGround()
    {
        if (!IsFlying)
            return;
        base.OnHitGround();
        ExplosionController.Instance?.Explode(this);
    }

    /// <summary>Plays the explosion, hides the model, schedules the return to the pool and raises <see cref="Exploded"/>.</summary>
    public void Explode()
    {
        ParticleBehaviour?.Play(BallParticle.Explosion);
        MeshParent?.SetActive(false);
        // Only the lending that exploded is ended: a ball taken back meanwhile (the level ended) and lent out again
        // must not be pulled from its new holder's hand.
        var generation = PlayGeneration;
        CoroutineController.DoAfterGivenTime(DisposeDelay, () =>
        {
            if (PlayGeneration == generation)
                Dispose();
        });
        Exploded?.Invoke();
    }

    Team IExplodable.Team => Team;
}
