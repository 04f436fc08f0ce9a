/*
 * Writes one line of text per Update with the input and time that game code sees, so two runs can
 * be compared by comparing their lists of strings. Attach puts the probe on a new scene object.
 * From then on FixedUpdate counts physics steps and Update appends to Frames, adding the step
 * count so far to each line.
 */
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Game.Tests.Replays;

/// <summary>A behaviour that writes down, every frame and every physics step, what game code sees of input and time.</summary>
internal sealed class InputProbe : Behaviour
{
    public List<string> Frames { get; } = new();

    public int FixedSteps { get; private set; }

    public static InputProbe Attach(EngineHost host) => new SceneObject("probe").AddComponent<InputProbe>();

    protected override void FixedUpdate() => FixedSteps++;

    protected override void Update()
    {
        var host = EngineHost.Current;
        var input = host.Input;
        // A key that went up in this frame may no longer be held, so the down and up edges are
        // asked for as well.
        var keys = string.Join(",", Enum.GetValues<Key>().Where(k => input.GetKey(k) || input.GetKeyDown(k) || input.GetKeyUp(k))
            .Select(k => $"{k}:{Edges(input.GetKey(k), input.GetKeyDown(k), input.GetKeyUp(k))}"));
        var time = host.Time;
        // Times are written as the hex of their raw bits, so a difference in the last bit already
        // makes two lines unequal.
        Frames.Add(string.Create(CultureInfo.InvariantCulture,
            $"#{time.FrameCount} dt={BitConverter.SingleToInt32Bits(time.UnscaledDeltaTime):x} t={BitConverter.DoubleToInt64Bits(time.Time):x} " +
            $"real={BitConverter.DoubleToInt64Bits(time.RealtimeSinceStartup):x} fixed={FixedSteps} p={Format(input.PointerPosition)} " +
            $"d={Format(input.PointerDelta)} {Edges(input.GetPointer(), input.GetPointerDown(), input.GetPointerUp())} " +
            $"s={input.ScrollDelta} keys=[{keys}] typed='{new string(input.TypedCharacters.ToArray())}' stick={Format(input.GamepadLeftStick)} " +
            $"south={Edges(input.GetGamepadButton(GamepadButton.South), input.GetGamepadButtonDown(GamepadButton.South), input.GetGamepadButtonUp(GamepadButton.South))}"));
    }

    /// <summary>
    /// Gives "HD" for held and just pressed, "DU" for down and up without being held, and an empty
    /// text for none.
    /// </summary>
    private static string Edges(bool held, bool down, bool up) => $"{(held ? "H" : "")}{(down ? "D" : "")}{(up ? "U" : "")}";

    private static string Format(Vector2 v) => FormattableString.Invariant($"{v.X:R},{v.Y:R}");
}
