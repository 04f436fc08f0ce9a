using System.Numerics;
using System.Security.Cryptography;

namespace Engine.Randomness;

/// <summary>The one shared, seedable random source of the engine and the game.</summary>
/// <remarks>
/// <para>For one seed the sequence is the same on every run and machine (PCG32). Until <see cref="Seed"/>
/// is called the source starts from an unpredictable seed. Thread-safe, but only calls from one thread
/// keep a seeded sequence reproducible.</para>
/// <para>Every call of <see cref="Range(int, int)"/>, <see cref="Range(float, float)"/>, <see cref="Value"/>,
/// <see cref="InsideUnitCircle"/> and <see cref="OnUnitSphere"/> counts one draw in <see cref="DrawCount"/>
/// and advances the sequence, even when the result is forced (an empty integer range).</para>
/// </remarks>
public static class GameRandom
{
    // Fixed stream so that a seed alone determines the sequence.
    private const ulong Stream = 0x5DEECE66DUL;

    private static readonly Lock _gate = new();
    private static Pcg32 _generator = new((ulong)RandomNumberGenerator.GetInt32(int.MaxValue), Stream);
    private static long _drawCount;

    /// <summary>How many draws have been made since the last <see cref="Seed"/> (or process start).</summary>
    public static long DrawCount
    {
        get
        {
            lock (_gate)
            {
                return _drawCount;
            }
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            lock (_gate)
            {
                _drawCount++;
                return _generator.NextUnitInclusive();
            }
        }
    }

    /// <summary>A uniform point inside (or on) the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            lock (_gate)
            {
                _drawCount++;
                while (true)
                {
                    float x = _generator.NextUnitInclusive() * 2f - 1f;
                    float y = _generator.NextUnitInclusive() * 2f - 1f;
                    if (x * x + y * y <= 1f)
                    {
                        return new Vector2(x, y);
                    }
                }
            }
        }
    }

    /// <summary>A uniform point on the surface of the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            lock (_gate)
            {
                _drawCount++;
                while (true)
                {
                    var v = new Vector3(
                        _generator.NextUnitInclusive() * 2f - 1f,
                        _generator.NextUnitInclusive() * 2f - 1f,
                        _generator.NextUnitInclusive() * 2f - 1f);
                    float lengthSquared = v.LengthSquared();
                    // Rejecting the corners keeps directions uniform; rejecting tiny vectors keeps the division exact enough.
                    if (lengthSquared is > 1e-6f and <= 1f)
                    {
                        return v / MathF.Sqrt(lengthSquared);
                    }
                }
            }
        }
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/> and zeroes <see cref="DrawCount"/>.</summary>
    public static void Seed(int seed)
    {
        lock (_gate)
        {
            _generator = new Pcg32((ulong)(uint)seed, Stream);
            _drawCount = 0;
        }
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    /// <returns><paramref name="minInclusive"/> when <paramref name="maxExclusive"/> ≤ <paramref name="minInclusive"/>.</returns>
    public static int Range(int minInclusive, int maxExclusive)
    {
        lock (_gate)
        {
            _drawCount++;
            if (maxExclusive <= minInclusive)
            {
                _generator.NextUInt();
                return minInclusive;
            }

            uint span = unchecked((uint)(maxExclusive - minInclusive));
            return unchecked(minInclusive + (int)_generator.NextBelow(span));
        }
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    /// <remarks>The ends may come in either order.</remarks>
    public static float Range(float min, float max)
    {
        lock (_gate)
        {
            _drawCount++;
            float t = _generator.NextUnitInclusive();
            // Interpolating in double avoids overflow of (max - min) for extreme ends.
            float value = (float)(min + ((double)max - min) * t);
            float low = MathF.Min(min, max);
            float high = MathF.Max(min, max);
            return Math.Clamp(value, low, high);
        }
    }
}
