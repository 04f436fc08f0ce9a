namespace Game.Characters;

/// <summary>A character's state within the turns.</summary>
public enum CharState
{
    Moving = 0,
    Waiting = 1,
    Ready = 2,
    Dead = 3,
}
