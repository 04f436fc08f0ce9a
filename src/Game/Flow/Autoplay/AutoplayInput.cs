using System.Numerics;
using Engine.Input;

namespace Game.Flow.Autoplay;

/// <summary>An input source that lets the autoplay pilot hold a virtual finger on top of the real source.</summary>
/// <remarks>The real source (the window, or none when headless) is polled first; while the pilot's finger is down,
/// or in the frame it lifts, the finger's pointer state replaces the real pointer. Keys and the gamepad pass through,
/// so Esc still pauses an autoplayed game.</remarks>
public sealed class AutoplayInput : IInputSource
{
    private readonly IInputSource? _inner;
    private Vector2 _position;
    private bool _held;
    private bool _pressed;
    private bool _released;

    public AutoplayInput(IInputSource? inner) => _inner = inner;

    /// <summary>Whether the virtual finger is down.</summary>
    public bool IsDown => _held;

    public Vector2 Position => _position;

    public void Press(Vector2 position)
    {
        _position = position;
        _held = true;
        _pressed = true;
    }

    public void MoveTo(Vector2 position) => _position = position;

    public void Release()
    {
        if (!_held)
            return;
        _held = false;
        _released = true;
    }

    public void Poll(InputFrame frame)
    {
        _inner?.Poll(frame);
        if (!_held && !_pressed && !_released)
            return;
        frame.PointerPosition = _position;
        frame.PointerHeld = _held;
        frame.PointerPressed = _pressed;
        frame.PointerReleased = _released;
        _pressed = false;
        _released = false;
    }
}
