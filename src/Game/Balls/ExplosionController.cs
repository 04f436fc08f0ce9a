using Engine.Physics;
using Game.Characters;
using Kestrel.Runtime;

namespace Game.Balls;

/// <summary>Where a ball's explosion turns into damage: every character of the other team in its radius is hit.</summary>
/// <remarks>
/// <see cref="Explode"/> runs inside the physics contact of the ball with the ground, and everything it calls runs
/// synchronously there: the object's own explosion, then <see cref="Exploded"/> (the match scores the throw), then
/// the damage, so a handler of <see cref="Exploded"/> sees every character's health from before the explosion.
/// It keeps no state between explosions. Main thread only.
/// </remarks>
public sealed class ExplosionController : SingletonBehaviour<ExplosionController>
{
    /// <summary>Health points one explosion takes from each character it hits.</summary>
    public const int Damage = 50;

    private readonly List<Collider> _overlaps = new();

    /// <summary>Raised for every explosion, after the exploding object started its own and before anyone is damaged.</summary>
    public event Action<IExplodable>? Exploded;

    protected override void OnAwake() => Initialize();

    public void Initialize()
    {
    }

    /// <summary>Explodes <paramref name="explodable"/> and damages the opponents of its team within its radius.</summary>
    /// <remarks>
    /// Every collider overlapping the sphere counts, triggers included, in the order the query gives them; only a
    /// collider on a character's own node counts (not on its child nodes such as ragdoll bones), so a character
    /// whose node carries two overlapping colliders is hit twice.
    /// </remarks>
    public void Explode(IExplodable explodable)
    {
        ArgumentNullException.ThrowIfNull(explodable);
        explodable.Explode();
        Exploded?.Invoke(explodable);
        var position = explodable.transform.Position;
        var radius = explodable.ExplosionRadius;
        var force = explodable.ExplosionForce;
        var team = explodable.Team;
        PhysicsQueries.OverlapSphere(position, radius, PhysicsLayers.AllLayers, _overlaps, QueryTriggerInteraction.Collide);
        // Damage may destroy or move colliders; the query's list is this controller's own, so walking it stays sound.
        for (var i = 0; i < _overlaps.Count; i++)
        {
            var collider = _overlaps[i];
            if (!collider.IsAlive || collider.SceneObject.GetComponent<CharacterBehaviour>() is not { } character)
                continue;
            if (character.Team != team)
                character.OnExplosion(position, force, radius, Damage);
        }
        _overlaps.Clear();
    }
}
