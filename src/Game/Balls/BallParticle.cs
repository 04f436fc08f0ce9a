namespace Game.Balls;

/// <summary>The effects a ball can play.</summary>
public enum BallParticle
{
    /// <summary>Played when a flying ball touches a wall.</summary>
    Hit = 0,

    /// <summary>Played when the ball explodes.</summary>
    Explosion = 1,

    /// <summary>Played for the whole flight.</summary>
    Trail = 2,
}
