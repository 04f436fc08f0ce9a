using System.Numerics;

namespace Game.Replays;

public sealed partial class ReplayFile
{
    [Flags]
    private enum FrameChanges : byte
    {
        None = 0,
        Position = 1,
        Pointer = 2,
        Scroll = 4,
        Keys = 8,
        Typed = 16,
    }

    private static void WriteFrame(ReplayWriter writer, ReplayFrame frame, ReplayFrame? previous, bool measured)
    {
        if (measured)
            writer.VarUInt((ulong)frame.ClockTicks);
        var changedKeys = new List<int>();
        for (var i = 0; i < ReplayFrame.KeyCount; i++)
        {
            if (frame.KeyBits[i] != (previous?.KeyBits[i] ?? 0))
                changedKeys.Add(i);
        }
        var changes = FrameChanges.None;
        if (frame.PointerPosition != (previous?.PointerPosition ?? Vector2.Zero))
            changes |= FrameChanges.Position;
        if (frame.PointerBits != (previous?.PointerBits ?? 0))
            changes |= FrameChanges.Pointer;
        if (frame.ScrollDelta != 0)
            changes |= FrameChanges.Scroll;
        if (changedKeys.Count > 0)
            changes |= FrameChanges.Keys;
        if (frame.Typed.Length > 0)
            changes |= FrameChanges.Typed;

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
    }

    private static ReplayFrame ReadFrame(ReplayReader reader, ReplayFrame? previous, bool measured)
    {
        var ticks = measured ? (long)reader.VarUInt(long.MaxValue) : 0;
        var changes = (FrameChanges)reader.Byte();
        if ((changes & ~(FrameChanges.Position | FrameChanges.Pointer | FrameChanges.Scroll | FrameChanges.Keys | FrameChanges.Typed)) != 0)
            throw new FormatException($"a frame has unknown change bits {(byte)changes:x2}");
        var position = previous?.PointerPosition ?? Vector2.Zero;
        if (changes.HasFlag(FrameChanges.Position))
            position = new Vector2(reader.Single(), reader.Single());
        var pointer = previous?.PointerBits ?? 0;
        if (changes.HasFlag(FrameChanges.Pointer))
            pointer = StateBits(reader.Byte());
        var scroll = changes.HasFlag(FrameChanges.Scroll) ? reader.Single() : 0f;
        var keys = previous is null ? new byte[ReplayFrame.KeyCount] : (byte[])previous.KeyBits.Clone();
        if (changes.HasFlag(FrameChanges.Keys))
        {
            var count = reader.VarUInt((ulong)ReplayFrame.KeyCount);
            for (var i = 0ul; i < count; i++)
            {
                var key = reader.Byte();
                if (key >= ReplayFrame.KeyCount)
                    throw new FormatException($"a frame names key {key}, beyond the {ReplayFrame.KeyCount} keys");
                keys[key] = StateBits(reader.Byte());
            }
        }
        var typed = changes.HasFlag(FrameChanges.Typed) ? reader.String() : string.Empty;
        return new ReplayFrame(ticks, position, pointer, scroll, keys, typed);
    }

    private static byte StateBits(byte bits) =>
        (bits & ~(ReplayFrame.HeldBit | ReplayFrame.PressedBit | ReplayFrame.ReleasedBit)) == 0
            ? bits
            : throw new FormatException($"an input state has unknown bits {bits:x2}");
}
