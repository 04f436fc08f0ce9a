using System.Numerics;

namespace Engine.Input;

/// <summary>What an input source reports for one frame. Screen positions are pixels with the origin at the lower left.</summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer (left mouse button or the single touch) is down at the end of the frame.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The pointer went down during the frame (it may also have gone up again).</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer went up during the frame.</summary>
    public bool PointerReleased { get; set; }

    public float ScrollDelta { get; set; }

    /// <summary>The first gamepad's left stick: x to the right, y up, each in [−1, 1]; zero without a pad.</summary>
    public Vector2 GamepadLeftStick { get; set; }

    internal bool[] KeysHeld { get; } = new bool[KeyCount];
    internal bool[] KeysPressed { get; } = new bool[KeyCount];
    internal bool[] KeysReleased { get; } = new bool[KeyCount];

    internal bool[] ButtonsHeld { get; } = new bool[GamepadButtonCount];
    internal bool[] ButtonsPressed { get; } = new bool[GamepadButtonCount];
    internal bool[] ButtonsReleased { get; } = new bool[GamepadButtonCount];

    /// <summary>Text typed during the frame, for text fields and the console.</summary>
    public List<char> TypedCharacters { get; } = new();

    public void SetKey(Key key, bool held, bool pressed, bool released)
    {
        KeysHeld[(int)key] = held;
        KeysPressed[(int)key] = pressed;
        KeysReleased[(int)key] = released;
    }

    public void SetGamepadButton(GamepadButton button, bool held, bool pressed, bool released)
    {
        ButtonsHeld[(int)button] = held;
        ButtonsPressed[(int)button] = pressed;
        ButtonsReleased[(int)button] = released;
    }

    public bool IsKeyHeld(Key key) => KeysHeld[(int)key];

    public bool IsKeyPressed(Key key) => KeysPressed[(int)key];

    public bool IsKeyReleased(Key key) => KeysReleased[(int)key];

    public bool IsGamepadButtonHeld(GamepadButton button) => ButtonsHeld[(int)button];

    public bool IsGamepadButtonPressed(GamepadButton button) => ButtonsPressed[(int)button];

    public bool IsGamepadButtonReleased(GamepadButton button) => ButtonsReleased[(int)button];

    internal void ClearEdges()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0f;
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        Array.Clear(ButtonsPressed);
        Array.Clear(ButtonsReleased);
        TypedCharacters.Clear();
    }
}
