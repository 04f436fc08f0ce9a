namespace Game.Match;

/// <summary>How a drag becomes a 2D input vector.</summary>
public enum InputType
{
    /// <summary>Relative to where the finger went down.</summary>
    LocalJoystick = 0,

    /// <summary>Relative to the screen centre.</summary>
    ScreenSpace = 1,

    /// <summary>The position as a fraction of the screen size.</summary>
    ScaledScreenSpace = 2,
}
