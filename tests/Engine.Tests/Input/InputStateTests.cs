/*
 * Verifies how scripted pointer, key and gamepad events become the per-frame state that GameInput
 * reports. A test queues events on the script, and the next Tick takes them in, so assertions are
 * made only after a tick. Edges such as "down" and "up" hold for a single frame, while held
 * buttons and stick values persist until a later event changes them.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

[Collection(StaticStateCollection.Name)]
public sealed class InputStateTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly ScriptedInput _script = new();

    /// <summary>
    /// Connects the script before any test body runs; the static GameInput reads then reflect this
    /// host's input.
    /// </summary>
    public InputStateTests() => _host.Input.Source = _script;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PressAndReleaseWithinOneFrame_AreBothSeen_AndThePointerEndsUp()
    {
        _script.Press(new Vector2(10, 20));
        // Queued in the same frame as the press. Both edges must survive, since a quick tap would
        // otherwise be lost, while the held state follows the last event.
        _script.Release();
        _host.Tick(1 / 60.0);

        Assert.True(GameInput.GetPointerDown());
        Assert.True(GameInput.GetPointerUp());
        Assert.False(GameInput.GetPointer());

        _host.Tick(1 / 60.0);
        Assert.False(GameInput.GetPointerDown());
        Assert.False(GameInput.GetPointerUp());
    }

    [Fact]
    public void Drag_ReportsHeldPointerAndItsMovementPerFrame()
    {
        _script.Press(new Vector2(100, 100));
        _host.Tick(1 / 60.0);
        _script.MoveTo(new Vector2(130, 90));
        // The press was taken in by the previous tick, so this one reports only movement: (130,
        // 90) minus (100, 100) is (30, −10).
        _host.Tick(1 / 60.0);

        Assert.True(GameInput.GetPointer());
        Assert.False(GameInput.GetPointerDown());
        Assert.Equal(new Vector2(130, 90), GameInput.PointerPosition);
        Assert.Equal(new Vector2(30, -10), GameInput.PointerDelta);
    }

    [Fact]
    public void KeyEdges_LastOneFrame_WhileHeldLastsUntilRelease()
    {
        _script.PressKey(Key.F1);
        _host.Tick(1 / 60.0);
        Assert.True(GameInput.GetKeyDown(Key.F1));
        Assert.True(GameInput.GetKey(Key.F1));

        // No new event arrives for this tick, so the edge expires and the key still counts as
        // held.
        _host.Tick(1 / 60.0);
        Assert.False(GameInput.GetKeyDown(Key.F1));
        Assert.True(GameInput.GetKey(Key.F1));

        _script.ReleaseKey(Key.F1);
        _host.Tick(1 / 60.0);
        Assert.True(GameInput.GetKeyUp(Key.F1));
        Assert.False(GameInput.GetKey(Key.F1));
    }

    [Fact]
    public void Gamepad_StickHoldsItsValue_AndButtonEdgesLastOneFrame()
    {
        _script.SetLeftStick(new Vector2(0.5f, -1f));
        _script.PressButton(GamepadButton.South);
        _host.Tick(1 / 60.0);
        Assert.Equal(new Vector2(0.5f, -1f), GameInput.GamepadLeftStick);
        Assert.True(GameInput.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(GameInput.GetGamepadButton(GamepadButton.South));
        Assert.False(GameInput.GetGamepadButton(GamepadButton.East));

        // The stick is not set again, so its value has to carry over from the previous frame,
        // unlike the button's down edge.
        _host.Tick(1 / 60.0);
        Assert.Equal(new Vector2(0.5f, -1f), GameInput.GamepadLeftStick);
        Assert.False(GameInput.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(GameInput.GetGamepadButton(GamepadButton.South));

        _script.ReleaseButton(GamepadButton.South);
        // Centring the stick takes an explicit event; releasing the button does not affect it.
        _script.SetLeftStick(Vector2.Zero);
        _host.Tick(1 / 60.0);
        Assert.True(GameInput.GetGamepadButtonUp(GamepadButton.South));
        Assert.False(GameInput.GetGamepadButton(GamepadButton.South));
        Assert.Equal(Vector2.Zero, GameInput.GamepadLeftStick);
    }

    [Fact]
    public void WithoutASource_NothingIsPressed()
    {
        // Removing the source must leave ticking possible, with flags reading false and vectors
        // reading zero instead of an error.
        _host.Input.Source = null;
        _host.Tick(1 / 60.0);
        Assert.False(GameInput.GetPointer());
        Assert.False(GameInput.GetKeyDown(Key.Escape));
        Assert.Equal(Vector2.Zero, GameInput.PointerPosition);
        Assert.Equal(Vector2.Zero, GameInput.GamepadLeftStick);
        Assert.False(GameInput.GetGamepadButton(GamepadButton.South));
    }
}
