using Engine.Scenes;
using Game.Match;

namespace Game.Balls;

/// <summary>What the explosion controller explodes: a ball that touched the ground.</summary>
public interface IExplodable
{
    /// <summary>Raised by <see cref="Explode"/> once the object has started its explosion.</summary>
    event Action? Exploded;

    /// <summary>The team that held the object last: the explosion spares it.</summary>
    Team Team { get; }

    /// <summary>The scene node at whose position the explosion happens.</summary>
    SceneNode transform { get; }

    /// <summary>Radius of the damage sphere.</summary>
    float ExplosionRadius { get; }

    /// <summary>Speed given to the bodies the explosion throws.</summary>
    float ExplosionForce { get; }

    /// <summary>Plays the object's own explosion (effects, hiding) and raises <see cref="Exploded"/>.</summary>
    void Explode();
}
