using System.Numerics;
using Engine.Input;
using Engine.Platform;

namespace Game.Match;

/// <summary>Keyboard and gamepad steering as a virtual finger on the same input path as a real drag.</summary>
/// <remarks>
/// WASD, the arrow keys or the first gamepad's left stick press a virtual finger at the screen centre and, from the
/// next frame on, drag it towards the asked direction; letting go ends the drag and lifts the finger. Space or the
/// gamepad's south button presses and lifts the finger in place, as a tap does. The offset is a fixed fraction of
/// the screen's width and height per axis, so a drag that is read as a fraction of the screen size points where
/// the keys do. While a real finger is down the keys and the pad are not read.
/// </remarks>
public sealed partial class InputController
{
    /// <summary>How far the virtual finger is dragged, as a fraction of the screen's width and height.</summary>
    public const float VirtualDragReach = 0.15f;

    /// <summary>Stick deflection below which the stick counts as centred.</summary>
    public const float StickDeadZone = 0.25f;

    private bool _virtualPointer;
    private bool _virtualDragging;
    private bool _virtualTap;
    private Vector2 _virtualPosition;

    /// <summary>The steering asked for by the keys and the stick this frame: x right, y up, length at most 1.</summary>
    public static Vector2 ReadSteering(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var keys = Vector2.Zero;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right))
            keys.X += 1f;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left))
            keys.X -= 1f;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up))
            keys.Y += 1f;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down))
            keys.Y -= 1f;
        if (keys != Vector2.Zero)
            return Vector2.Normalize(keys);
        var stick = input.GamepadLeftStick;
        var length = stick.Length();
        if (!(length >= StickDeadZone))
            return Vector2.Zero;
        return length > 1f ? stick / length : stick;
    }

    protected override void Update()
    {
        var input = SceneObject.Scene.Host.Input;
        // A real finger (the mouse button) has the pointer; the keys and the pad wait until it is lifted.
        if (!_virtualPointer && input.GetPointer())
            return;
        var steering = ReadSteering(input);
        var tapHeld = input.GetKey(Key.Space) || input.GetGamepadButton(GamepadButton.South);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        if (steering != Vector2.Zero && !_virtualTap)
        {
            var target = centre + steering * new Vector2(Screen.Width, Screen.Height) * VirtualDragReach;
            if (!_virtualPointer)
            {
                _virtualPointer = true;
                _virtualPosition = centre;
                HandlePointerDown(centre);
                return;
            }
            if (!_virtualDragging)
            {
                _virtualDragging = true;
                HandleBeginDrag(new PointerSample(centre, centre, Vector2.Zero));
            }
            if (target != _virtualPosition)
            {
                var delta = target - _virtualPosition;
                _virtualPosition = target;
                HandleDrag(new PointerSample(target, centre, delta));
            }
            return;
        }

        if (_virtualPointer && !_virtualTap)
        {
            if (_virtualDragging)
                HandleEndDrag(new PointerSample(_virtualPosition, centre, Vector2.Zero));
            HandlePointerUp(_virtualPosition);
            _virtualPointer = false;
            _virtualDragging = false;
            return;
        }

        if (tapHeld && !_virtualPointer)
        {
            _virtualPointer = true;
            _virtualTap = true;
            _virtualPosition = centre;
            HandlePointerDown(centre);
        }
        else if (!tapHeld && _virtualTap)
        {
            HandlePointerUp(_virtualPosition);
            _virtualPointer = false;
            _virtualTap = false;
        }
    }
}
