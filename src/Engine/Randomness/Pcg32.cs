namespace Engine.Randomness;

/// <summary>The PCG32 generator (XSH RR output, 64-bit state), with a fixed, documented algorithm.</summary>
/// <remarks>
/// Chosen so that a seed gives the same sequence on every runtime and machine, which
/// <see cref="System.Random"/> does not promise. Not thread-safe; <see cref="GameRandom"/> guards it.
/// </remarks>
internal struct Pcg32
{
    private const ulong Multiplier = 6364136223846793005UL;

    private ulong _state;
    private readonly ulong _increment;

    /// <summary>Seeds like the reference <c>pcg32_srandom(initstate, initseq)</c>.</summary>
    public Pcg32(ulong initState, ulong initSequence)
    {
        _state = 0;
        _increment = (initSequence << 1) | 1UL;
        NextUInt();
        _state += initState;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << ((-rotation) & 31));
    }

    /// <summary>An unbiased integer in [0, bound) for bound ≥ 1 (Lemire's multiply-and-reject).</summary>
    public uint NextBelow(uint bound)
    {
        ulong product = (ulong)NextUInt() * bound;
        uint low = (uint)product;
        if (low < bound)
        {
            uint threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * bound;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }

    /// <summary>A float in [0, 1], both ends included, on a grid of 2^24 − 1 steps.</summary>
    public float NextUnitInclusive() => (float)((NextUInt() >> 8) / 16777215.0);
}
