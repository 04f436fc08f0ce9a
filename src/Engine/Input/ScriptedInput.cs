/*
 * Buffers scripted pointer, key, gamepad and text input until Poll copies it into the frame.
 * Positions, held flags and the stick persist from poll to poll, while pressed and released flags
 * and typed text are reported once and then cleared. There is no locking, so scripting and polling
 * must not overlap on different threads.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>An input source driven by code: what is scripted between two frames is reported by the next poll.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _held = new bool[InputFrame.KeyCount];
    private readonly bool[] _pressed = new bool[InputFrame.KeyCount];
    private readonly bool[] _released = new bool[InputFrame.KeyCount];
    private readonly bool[] _buttonsHeld = new bool[InputFrame.GamepadButtonCount];
    private readonly bool[] _buttonsPressed = new bool[InputFrame.GamepadButtonCount];
    private readonly bool[] _buttonsReleased = new bool[InputFrame.GamepadButtonCount];
    private readonly List<char> _typed = new();
    private Vector2 _leftStick;
    private Vector2 _position;
    private bool _pointerHeld;
    private bool _pointerPressed;
    private bool _pointerReleased;

    public Vector2 PointerPosition => _position;

    /// <summary>
    /// The pressed flag outlasts a Release made before the next poll, which then reports pressed
    /// and released with held false.
    /// </summary>
    public void Press(Vector2 position)
    {
        _position = position;
        _pointerHeld = true;
        _pointerPressed = true;
    }

    /// <summary>
    /// Leaves the held flag alone, so moving between Press and Release is a drag; of several moves
    /// before a poll, only the last position is reported.
    /// </summary>
    public void MoveTo(Vector2 position) => _position = position;

    public void Release()
    {
        _pointerHeld = false;
        _pointerReleased = true;
    }

    public void Release(Vector2 position)
    {
        _position = position;
        Release();
    }

    public void PressKey(Key key)
    {
        _held[(int)key] = true;
        _pressed[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        _held[(int)key] = false;
        _released[(int)key] = true;
    }

    /// <summary>Presses and releases a key within one frame.</summary>
    public void TapKey(Key key)
    {
        // Press must come first: the reverse order would leave the key held after the tap.
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Holds the gamepad's left stick at <paramref name="stick"/> (x right, y up) until changed.</summary>
    public void SetLeftStick(Vector2 stick) => _leftStick = stick;

    public void PressButton(GamepadButton button)
    {
        _buttonsHeld[(int)button] = true;
        _buttonsPressed[(int)button] = true;
    }

    public void ReleaseButton(GamepadButton button)
    {
        _buttonsHeld[(int)button] = false;
        _buttonsReleased[(int)button] = true;
    }

    public void Type(string text) => _typed.AddRange(text);

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = _position;
        frame.PointerHeld = _pointerHeld;
        frame.PointerPressed = _pointerPressed;
        frame.PointerReleased = _pointerReleased;
        // The index is cast straight to Key, so the enum must number its values from 0 without
        // gaps.
        for (var i = 0; i < _held.Length; i++)
            frame.SetKey((Key)i, _held[i], _pressed[i], _released[i]);
        frame.GamepadLeftStick = _leftStick;
        for (var i = 0; i < _buttonsHeld.Length; i++)
            frame.SetGamepadButton((GamepadButton)i, _buttonsHeld[i], _buttonsPressed[i], _buttonsReleased[i]);
        // Appends to what the frame holds; InputState.Poll empties the list beforehand, so
        // characters do not pile up.
        frame.TypedCharacters.AddRange(_typed);
        // Cleared only after copying, otherwise one press would be reported again at each later
        // poll.
        _pointerPressed = false;
        _pointerReleased = false;
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_buttonsPressed);
        Array.Clear(_buttonsReleased);
        _typed.Clear();
    }
}
