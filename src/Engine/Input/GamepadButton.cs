namespace Engine.Input;

/// <summary>Gamepad buttons by position, whatever their labels on a given pad.</summary>
public enum GamepadButton
{
    /// <summary>The lower face button (A on most pads, cross on others).</summary>
    South,
    East,
    West,
    North,
    Start,
    Select,
}
