using System.Numerics;

namespace Engine.Input;

/// <summary>The input of the current frame, read by game code; filled by the host from its input source.</summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    /// <summary>The source polled at the start of the input phase; null reads as no input at all.</summary>
    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition => _frame.PointerPosition;

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta => _frame.ScrollDelta;

    public IReadOnlyList<char> TypedCharacters => _frame.TypedCharacters;

    public bool GetPointer() => _frame.PointerHeld;

    public bool GetPointerDown() => _frame.PointerPressed;

    public bool GetPointerUp() => _frame.PointerReleased;

    public bool GetKey(Key key) => _frame.KeysHeld[(int)key];

    public bool GetKeyDown(Key key) => _frame.KeysPressed[(int)key];

    public bool GetKeyUp(Key key) => _frame.KeysReleased[(int)key];

    /// <summary>The first gamepad's left stick, x right and y up, each in [−1, 1]; zero without a pad.</summary>
    public Vector2 GamepadLeftStick => _frame.GamepadLeftStick;

    public bool GetGamepadButton(GamepadButton button) => _frame.ButtonsHeld[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => _frame.ButtonsPressed[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => _frame.ButtonsReleased[(int)button];

    internal void Poll()
    {
        _frame.ClearEdges();
        Source?.Poll(_frame);
        PointerDelta = _hasPrevious ? _frame.PointerPosition - _previousPosition : Vector2.Zero;
        _previousPosition = _frame.PointerPosition;
        _hasPrevious = true;
    }
}
