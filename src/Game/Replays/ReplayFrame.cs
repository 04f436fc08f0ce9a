/*
 * Holds one frame of input as an immutable-looking snapshot that can be compared, stored and
 * played back. Capture packs a live InputFrame into state bits, and ApplyTo unpacks them into
 * another InputFrame, so the two must cover the same fields. The key and button arrays are indexed
 * by enum value and have one byte per member, a size the constructor enforces and the file code
 * relies on.
 */
using System.Numerics;
using Engine.Input;

namespace Game.Replays;

/// <summary>What the player gave the game in one frame, and how much clock time the frame took.</summary>
/// <remarks>Key and gamepad button states are bit sets per <see cref="Key"/> and <see cref="GamepadButton"/>: <see cref="HeldBit"/>, <see cref="PressedBit"/>,
/// <see cref="ReleasedBit"/>; the pointer's are the same three bits.</remarks>
public sealed class ReplayFrame : IEquatable<ReplayFrame>
{
    public const byte HeldBit = 1, PressedBit = 2, ReleasedBit = 4;

    /// <summary>
    /// Loops cast 0 to KeyCount - 1 to Key, and KeyState indexes by the enum value, so the members
    /// must run from 0 without gaps. The count is also written to the replay header: adding a key
    /// makes older recordings unreadable. The same holds for ButtonCount.
    /// </summary>
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>
    /// For input without a gamepad: the stick is at zero and no button has a state bit set.
    /// </summary>
    public ReplayFrame(long clockTicks, Vector2 pointerPosition, byte pointerBits, float scrollDelta, byte[] keyBits, string typed)
        : this(clockTicks, pointerPosition, pointerBits, scrollDelta, keyBits, typed, default, new byte[ButtonCount])
    {
    }

    public ReplayFrame(long clockTicks, Vector2 pointerPosition, byte pointerBits, float scrollDelta, byte[] keyBits, string typed, Vector2 stick, byte[] buttonBits)
    {
        // A negative value would also break the file format, which stores ticks as an unsigned
        // number.
        ArgumentOutOfRangeException.ThrowIfNegative(clockTicks);
        ArgumentNullException.ThrowIfNull(keyBits);
        if (keyBits.Length != KeyCount)
            throw new ArgumentException($"A frame holds {KeyCount} key states, not {keyBits.Length}.", nameof(keyBits));
        ArgumentNullException.ThrowIfNull(buttonBits);
        if (buttonBits.Length != ButtonCount)
            throw new ArgumentException($"A frame holds {ButtonCount} gamepad button states, not {buttonBits.Length}.", nameof(buttonBits));
        GamepadLeftStick = stick;
        // Both arrays are kept without copying, so the caller hands them over and must not change
        // them afterwards.
        ButtonBits = buttonBits;
        ClockTicks = clockTicks;
        PointerPosition = pointerPosition;
        PointerBits = pointerBits;
        ScrollDelta = scrollDelta;
        KeyBits = keyBits;
        // Null becomes empty text, so the file writer can read its length without a check.
        Typed = typed ?? string.Empty;
    }

    /// <summary>Clock time since the previous frame, in <see cref="FrameClock"/> ticks (0 for fixed-step recordings).</summary>
    public long ClockTicks { get; }

    public Vector2 PointerPosition { get; }

    public byte PointerBits { get; }

    public float ScrollDelta { get; }

    internal byte[] KeyBits { get; }

    public string Typed { get; }

    public Vector2 GamepadLeftStick { get; }

    internal byte[] ButtonBits { get; }

    /// <summary>
    /// Copies all it needs out of the live frame, typed characters included, so the host can reuse
    /// that frame afterwards. The ticks come from the caller, as an InputFrame is not asked for
    /// them.
    /// </summary>
    public static ReplayFrame Capture(InputFrame frame, long clockTicks)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var keys = new byte[KeyCount];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = Bits(frame.IsKeyHeld((Key)i), frame.IsKeyPressed((Key)i), frame.IsKeyReleased((Key)i));
        var buttons = new byte[ButtonCount];
        for (var i = 0; i < buttons.Length; i++)
            buttons[i] = Bits(frame.IsGamepadButtonHeld((GamepadButton)i), frame.IsGamepadButtonPressed((GamepadButton)i), frame.IsGamepadButtonReleased((GamepadButton)i));
        return new ReplayFrame(clockTicks, frame.PointerPosition, Bits(frame.PointerHeld, frame.PointerPressed, frame.PointerReleased),
            frame.ScrollDelta, keys, new string(frame.TypedCharacters.ToArray()), frame.GamepadLeftStick, buttons);
    }

    /// <summary>Writes this frame's input into <paramref name="frame"/>, replacing all of it.</summary>
    public void ApplyTo(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.PointerPosition = PointerPosition;
        frame.PointerHeld = (PointerBits & HeldBit) != 0;
        frame.PointerPressed = (PointerBits & PressedBit) != 0;
        frame.PointerReleased = (PointerBits & ReleasedBit) != 0;
        frame.ScrollDelta = ScrollDelta;
        // Every key is set, including those with no bits, so a key left held in the target from an
        // earlier frame is cleared.
        for (var i = 0; i < KeyBits.Length; i++)
            frame.SetKey((Key)i, (KeyBits[i] & HeldBit) != 0, (KeyBits[i] & PressedBit) != 0, (KeyBits[i] & ReleasedBit) != 0);
        // AddRange appends, so without clearing first the text of earlier frames would be typed
        // again.
        frame.TypedCharacters.Clear();
        frame.TypedCharacters.AddRange(Typed);
        frame.GamepadLeftStick = GamepadLeftStick;
        for (var i = 0; i < ButtonBits.Length; i++)
            frame.SetGamepadButton((GamepadButton)i, (ButtonBits[i] & HeldBit) != 0, (ButtonBits[i] & PressedBit) != 0, (ButtonBits[i] & ReleasedBit) != 0);
    }

    /// <summary>
    /// Returns the combined bits, for example 3 for a key that is held and was pressed in this
    /// frame.
    /// </summary>
    public byte KeyState(Key key) => KeyBits[(int)key];

    /// <summary>
    /// Arrays are compared by content. Equals on the scroll value, unlike ==, treats NaN as equal
    /// to NaN.
    /// </summary>
    public bool Equals(ReplayFrame? other) =>
        other is not null && ClockTicks == other.ClockTicks && PointerPosition.Equals(other.PointerPosition) && PointerBits == other.PointerBits &&
        ScrollDelta.Equals(other.ScrollDelta) && KeyBits.AsSpan().SequenceEqual(other.KeyBits) && Typed == other.Typed &&
        GamepadLeftStick.Equals(other.GamepadLeftStick) && ButtonBits.AsSpan().SequenceEqual(other.ButtonBits);

    public override bool Equals(object? obj) => Equals(obj as ReplayFrame);

    /// <summary>
    /// Uses only some of the compared fields, which is allowed: equal frames still get equal
    /// hashes, while frames that differ only in keys, scroll, stick or buttons share one.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(ClockTicks, PointerPosition, PointerBits, Typed);

    public override string ToString() => $"ticks {ClockTicks}, pointer {PointerPosition} bits {PointerBits}, typed '{Typed}'";

    /// <summary>
    /// Packs three independent flags: held and pressed without released is 1 + 2 = 3.
    /// </summary>
    private static byte Bits(bool held, bool pressed, bool released) =>
        (byte)((held ? HeldBit : 0) | (pressed ? PressedBit : 0) | (released ? ReleasedBit : 0));
}
