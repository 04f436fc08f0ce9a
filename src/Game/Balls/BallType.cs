namespace Game.Balls;

/// <summary>The kinds of ball. They differ only in their template data; the kind chooses the pool.</summary>
public enum BallType
{
    Bomb = 0,
    Skull = 1,
    Pumpkin = 2,
    Baseball = 3,
    Basketball = 4,
    Football = 5,
    Soccer = 6,
    Tennis = 7,
}
