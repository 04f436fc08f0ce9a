/*
 * Forwards static input queries to the input state of the current host, which is looked up again
 * at each access, so a change of current host takes effect with the next call. Nothing is stored
 * here; the values are those of that state's last poll.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>Shorthand for the current host's <see cref="InputState"/>.</summary>
public static class GameInput
{
    private static InputState State => EngineHost.Current.Input;

    public static Vector2 PointerPosition => State.PointerPosition;
    public static Vector2 PointerDelta => State.PointerDelta;

    public static bool GetPointer() => State.GetPointer();
    /// <summary>
    /// True for one poll only; a quick tap can report down and up together while GetPointer is
    /// false.
    /// </summary>
    public static bool GetPointerDown() => State.GetPointerDown();
    public static bool GetPointerUp() => State.GetPointerUp();
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static Vector2 GamepadLeftStick => State.GamepadLeftStick;
    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => State.GetGamepadButtonDown(button);
    public static bool GetGamepadButtonUp(GamepadButton button) => State.GetGamepadButtonUp(button);
}
