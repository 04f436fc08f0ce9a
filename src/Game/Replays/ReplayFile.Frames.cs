/*
 * Turns one frame of recorded input into bytes and back, storing only what differs from the frame
 * before it. WriteFrame compares a frame with its predecessor, writes one byte of FrameChanges
 * flags and then a payload for each flag set. ReadFrame takes the same fields in the same order
 * and fills the rest from the previous frame. Frames must therefore be handled in sequence, with
 * null as the predecessor of the first, and a change to the order or conditions in one method
 * needs the matching change in the other.
 */
using System.Numerics;

namespace Game.Replays;

public sealed partial class ReplayFile
{
    /// <summary>
    /// These values are stored in the file as they stand, so renumbering one would make existing
    /// recordings decode wrongly.
    /// </summary>
    [Flags]
    private enum FrameChanges : byte
    {
        None = 0,
        Position = 1,
        Pointer = 2,
        Scroll = 4,
        Keys = 8,
        Typed = 16,
        Stick = 32,
        Buttons = 64,
    }

    /// <summary>
    /// Adds up to 127. ReadFrame refuses a flag byte with a bit outside this mask, so a new flag
    /// has to be added here as well.
    /// </summary>
    private const FrameChanges AllChanges = FrameChanges.Position | FrameChanges.Pointer | FrameChanges.Scroll | FrameChanges.Keys |
        FrameChanges.Typed | FrameChanges.Stick | FrameChanges.Buttons;

    /// <summary>
    /// With a fixed frame time, a key at index 5 that goes from 0 to held and pressed (3) gives the
    /// bytes 08 01 05 03: the Keys flag, one change, the index, the new bits. If it is only held in
    /// the next frame, that frame gives 08 01 05 01.
    /// </summary>
    private static void WriteFrame(ReplayWriter writer, ReplayFrame frame, ReplayFrame? previous, bool measured)
    {
        // Ticks precede the flags and exist only in measured recordings, so ReadFrame must be
        // called with the same value of measured or it misreads the bytes that follow.
        if (measured)
            writer.VarUInt((ulong)frame.ClockTicks);
        var changedKeys = new List<int>();
        for (var i = 0; i < ReplayFrame.KeyCount; i++)
        {
            if (frame.KeyBits[i] != (previous?.KeyBits[i] ?? 0))
                changedKeys.Add(i);
        }
        var changedButtons = new List<int>();
        for (var i = 0; i < ReplayFrame.ButtonCount; i++)
        {
            if (frame.ButtonBits[i] != (previous?.ButtonBits[i] ?? 0))
                changedButtons.Add(i);
        }
        var changes = FrameChanges.None;
        if (frame.PointerPosition != (previous?.PointerPosition ?? Vector2.Zero))
            changes |= FrameChanges.Position;
        if (frame.PointerBits != (previous?.PointerBits ?? 0))
            changes |= FrameChanges.Pointer;
        // Scroll is compared with zero and not with the previous frame, because it is an amount
        // for this frame alone: the same scroll in two successive frames is written twice. Typed
        // text below works the same way.
        if (frame.ScrollDelta != 0)
            changes |= FrameChanges.Scroll;
        if (changedKeys.Count > 0)
            changes |= FrameChanges.Keys;
        if (frame.Typed.Length > 0)
            changes |= FrameChanges.Typed;
        if (frame.GamepadLeftStick != (previous?.GamepadLeftStick ?? Vector2.Zero))
            changes |= FrameChanges.Stick;
        if (changedButtons.Count > 0)
            changes |= FrameChanges.Buttons;

        writer.Byte((byte)changes);
        if (changes.HasFlag(FrameChanges.Position))
        {
            writer.Single(frame.PointerPosition.X);
            writer.Single(frame.PointerPosition.Y);
        }
        if (changes.HasFlag(FrameChanges.Pointer))
            writer.Byte(frame.PointerBits);
        if (changes.HasFlag(FrameChanges.Scroll))
            writer.Single(frame.ScrollDelta);
        if (changes.HasFlag(FrameChanges.Keys))
        {
            writer.VarUInt((ulong)changedKeys.Count);
            foreach (var key in changedKeys)
            {
                writer.Byte((byte)key);
                writer.Byte(frame.KeyBits[key]);
            }
        }
        if (changes.HasFlag(FrameChanges.Typed))
            writer.String(frame.Typed);
        if (changes.HasFlag(FrameChanges.Stick))
        {
            writer.Single(frame.GamepadLeftStick.X);
            writer.Single(frame.GamepadLeftStick.Y);
        }
        if (changes.HasFlag(FrameChanges.Buttons))
        {
            // The button count is a plain byte, while the key count above is a variable-length
            // number; ReadFrame mirrors both forms.
            writer.Byte((byte)changedButtons.Count);
            foreach (var button in changedButtons)
            {
                writer.Byte((byte)button);
                writer.Byte(frame.ButtonBits[button]);
            }
        }
    }

    private static ReplayFrame ReadFrame(ReplayReader reader, ReplayFrame? previous, bool measured)
    {
        // The limit keeps the cast to long from turning negative, which the ReplayFrame
        // constructor would reject.
        var ticks = measured ? (long)reader.VarUInt(long.MaxValue) : 0;
        var changes = (FrameChanges)reader.Byte();
        if ((changes & ~AllChanges) != 0)
            throw new FormatException($"a frame has unknown change bits {(byte)changes:x2}");
        var position = previous?.PointerPosition ?? Vector2.Zero;
        if (changes.HasFlag(FrameChanges.Position))
            position = new Vector2(reader.Single(), reader.Single());
        var pointer = previous?.PointerBits ?? 0;
        if (changes.HasFlag(FrameChanges.Pointer))
            pointer = StateBits(reader.Byte());
        // Without its flag scroll is zero, not the previous frame's value; position, pointer bits,
        // stick, keys and buttons carry over instead.
        var scroll = changes.HasFlag(FrameChanges.Scroll) ? reader.Single() : 0f;
        // The previous frame is already in the replay and owns its array, so the changes go into a
        // copy; writing into the original would alter that earlier frame.
        var keys = previous is null ? new byte[ReplayFrame.KeyCount] : (byte[])previous.KeyBits.Clone();
        if (changes.HasFlag(FrameChanges.Keys))
        {
            var count = reader.VarUInt((ulong)ReplayFrame.KeyCount);
            for (var i = 0ul; i < count; i++)
            {
                var key = reader.Byte();
                // The index comes from the file, so it is checked before it is used on the array.
                if (key >= ReplayFrame.KeyCount)
                    throw new FormatException($"a frame names key {key}, beyond the {ReplayFrame.KeyCount} keys");
                keys[key] = StateBits(reader.Byte());
            }
        }
        var typed = changes.HasFlag(FrameChanges.Typed) ? reader.String() : string.Empty;
        var stick = previous?.GamepadLeftStick ?? Vector2.Zero;
        if (changes.HasFlag(FrameChanges.Stick))
            stick = new Vector2(reader.Single(), reader.Single());
        var buttons = previous is null ? new byte[ReplayFrame.ButtonCount] : (byte[])previous.ButtonBits.Clone();
        if (changes.HasFlag(FrameChanges.Buttons))
        {
            var count = reader.Byte();
            for (var i = 0; i < count; i++)
            {
                var button = reader.Byte();
                if (button >= ReplayFrame.ButtonCount)
                    throw new FormatException($"a frame names gamepad button {button}, beyond the {ReplayFrame.ButtonCount} buttons");
                buttons[button] = StateBits(reader.Byte());
            }
        }
        return new ReplayFrame(ticks, position, pointer, scroll, keys, typed, stick, buttons);
    }

    /// <summary>
    /// Lets through 0 to 7, the combinations of the three state bits; 8 or more is refused.
    /// </summary>
    private static byte StateBits(byte bits) =>
        (bits & ~(ReplayFrame.HeldBit | ReplayFrame.PressedBit | ReplayFrame.ReleasedBit)) == 0
            ? bits
            : throw new FormatException($"an input state has unknown bits {bits:x2}");
}
