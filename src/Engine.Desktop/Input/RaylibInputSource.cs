using System.Numerics;
using System.Text;
using Engine.Input;
using Raylib_cs;
using GamepadButton = Engine.Input.GamepadButton;

namespace Engine.Desktop.Input;

/// <summary>The window's input for the host: the left mouse button as the single touch, the keyboard, typed text and the first gamepad.</summary>
/// <remarks>
/// Positions are converted from raylib's window pixels (origin top left, y down) to the engine's (origin lower left,
/// y up). Raylib gathers events when a frame is presented, so a poll reports what happened during the previous frame.
/// Typed characters are taken from raylib's queue once per poll and kept in <see cref="FrameCharacters"/> for other
/// readers of the same frame (the console). While the console holds the mouse or the keyboard the game gets none of
/// it, except releases, so nothing stays held.
/// </remarks>
public sealed class RaylibInputSource : IInputSource
{
    private readonly StringBuilder _frameCharacters = new();
    private readonly HashSet<KeyboardKey> _framePresses = new();

    /// <summary>Text typed since the last poll.</summary>
    public string FrameCharacters { get; private set; } = string.Empty;

    /// <summary>Another layer (the console) takes the mouse this frame.</summary>
    public bool PointerCaptured { get; set; }

    /// <summary>Another layer (the console) takes the keyboard this frame.</summary>
    public bool KeyboardCaptured { get; set; }

    /// <summary>A raylib window position as an engine screen position.</summary>
    public static Vector2 ToEngine(Vector2 windowPosition, int windowHeight) => new(windowPosition.X, windowHeight - windowPosition.Y);

    /// <summary>An engine screen position as a raylib window position.</summary>
    public static Vector2 ToWindow(Vector2 enginePosition, int windowHeight) => new(enginePosition.X, windowHeight - enginePosition.Y);

    /// <summary>
    /// The key went down since the last poll, also when it came up again before the poll (a quick tap during a long
    /// frame), which raylib's own pressed test misses.
    /// </summary>
    public bool WasPressed(KeyboardKey key) => _framePresses.Contains(key) || Raylib.IsKeyPressed(key);

    public void Poll(InputFrame frame)
    {
        ReadCharacters();
        ReadKeyPresses();
        frame.PointerPosition = ToEngine(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
        var released = (bool)Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (PointerCaptured)
        {
            frame.PointerReleased = released;
        }
        else
        {
            frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            frame.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            frame.PointerReleased = released;
            frame.ScrollDelta = Raylib.GetMouseWheelMove();
        }
        foreach (var (key, raylibKey) in RaylibKeyMap.All)
        {
            var keyReleased = (bool)Raylib.IsKeyReleased(raylibKey);
            if (KeyboardCaptured)
                frame.SetKey(key, false, false, keyReleased);
            else
            {
                var pressed = WasPressed(raylibKey);
                frame.SetKey(key, Raylib.IsKeyDown(raylibKey), pressed, keyReleased || (pressed && !Raylib.IsKeyDown(raylibKey)));
            }
        }
        ReadGamepad(frame);
        if (!KeyboardCaptured)
        {
            foreach (var c in FrameCharacters)
                frame.TypedCharacters.Add(c);
        }
    }

    /// <summary>The first pad's left stick (y flipped to point up) and face buttons; nothing while the keyboard is captured.</summary>
    private void ReadGamepad(InputFrame frame)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            frame.GamepadLeftStick = Vector2.Zero;
            foreach (var (button, _) in GamepadButtons)
                frame.SetGamepadButton(button, false, false, false);
            return;
        }
        foreach (var (button, raylibButton) in GamepadButtons)
        {
            var released = (bool)Raylib.IsGamepadButtonReleased(pad, raylibButton);
            if (KeyboardCaptured)
                frame.SetGamepadButton(button, false, false, released);
            else
                frame.SetGamepadButton(button, Raylib.IsGamepadButtonDown(pad, raylibButton), Raylib.IsGamepadButtonPressed(pad, raylibButton), released);
        }
        frame.GamepadLeftStick = KeyboardCaptured
            ? Vector2.Zero
            : new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
    }

    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] GamepadButtons =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
    ];

    private void ReadKeyPresses()
    {
        _framePresses.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            _framePresses.Add((KeyboardKey)key);
    }

    private void ReadCharacters()
    {
        _frameCharacters.Clear();
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune) && !Rune.IsControl(rune))
                _frameCharacters.Append(rune.ToString());
        }
        FrameCharacters = _frameCharacters.Length == 0 ? string.Empty : _frameCharacters.ToString();
    }
}
