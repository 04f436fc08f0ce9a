namespace Game.Balls;

/// <summary>The kinds of ball; each has its own template, look and pool.</summary>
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
