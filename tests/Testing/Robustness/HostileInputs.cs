/*
 * Fuzzes a reader with damaged variants of valid samples and sorts the results. Run asks Next for
 * an input, times the read and records in an Outcome whether it returned, refused or threw
 * something else. Next picks a sample and one of twelve ways to damage or replace it. All choices
 * come from one seeded generator, so an input depends on every draw before it, and adding or
 * reordering a draw changes all later inputs. The sample list must not be empty.
 */
using System.Diagnostics;
using System.Text;

namespace Testing.Robustness;

/// <summary>Generates malformed and hostile inputs from valid samples and feeds them to a reader, counting what
/// it accepts, what it refuses with its own error, and what escapes as any other exception (a crash).</summary>
/// <remarks>Inputs: cut short, bytes flipped, inserted or repeated, invalid UTF-8, deep nesting, huge numbers and
/// oversize runs, mixed with plain random bytes. The same seed gives the same inputs.</remarks>
public sealed class HostileInputs(int seed, IReadOnlyList<byte[]> samples)
{
    /// <summary>
    /// Fragments likely to upset JSON, form and UTF-8 parsing. The doubled backslashes put the
    /// escape itself, six characters, into the input; 18446744073709551616 is 2^64, one more than a
    /// ulong holds.
    /// </summary>
    private static readonly byte[][] Tokens =
    [
        "{"u8.ToArray(), "}"u8.ToArray(), "["u8.ToArray(), "]"u8.ToArray(), "\""u8.ToArray(), ":"u8.ToArray(), ","u8.ToArray(),
        "null"u8.ToArray(), "true"u8.ToArray(), "-0"u8.ToArray(), "1e999999"u8.ToArray(), "-1e-999999"u8.ToArray(),
        "NaN"u8.ToArray(), "Infinity"u8.ToArray(), "18446744073709551616"u8.ToArray(), "\\u0000"u8.ToArray(), "\\uD800"u8.ToArray(),
        "%"u8.ToArray(), "%0"u8.ToArray(), "%zz"u8.ToArray(), "%00"u8.ToArray(), "&"u8.ToArray(), "="u8.ToArray(), "+"u8.ToArray(),
        [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xFF], [0xFE, 0xFF], [0xE2, 0x82],
    ];

    private readonly Random _random = new(seed);

    /// <summary>The largest input made, in bytes (oversize bodies reach it).</summary>
    public int MaxLength { get; init; } = 1 << 20;

    public byte[] Next()
    {
        var sample = samples[_random.Next(samples.Count)];
        // Each arm has a chance of 1 in 12. The oversize one fires in 1 of 200 of its turns, about
        // 4 times in 10,000 inputs. A cut can leave nothing or the whole sample.
        return _random.Next(12) switch
        {
            0 => sample[.._random.Next(sample.Length + 1)],
            1 => Flip(sample),
            2 => Insert(sample, Tokens[_random.Next(Tokens.Length)]),
            3 => Insert(sample, RandomBytes(_random.Next(1, 16))),
            4 => Nest(),
            5 => Encoding.UTF8.GetBytes(new string('9', _random.Next(20, 5000))),
            6 => Repeat(sample),
            7 => RandomBytes(_random.Next(0, 256)),
            8 => Insert(Insert(sample, Tokens[_random.Next(Tokens.Length)]), Tokens[_random.Next(Tokens.Length)]),
            // Oversize bodies are slow to make and read, so they are rare.
            9 => _random.Next(200) == 0 ? Oversize(sample) : Flip(sample),
            10 => Splice(sample, samples[_random.Next(samples.Count)]),
            _ => Flip(Flip(sample)),
        };
    }

    /// <summary>Feeds <paramref name="count"/> inputs to <paramref name="read"/>.</summary>
    /// <param name="isRefusal">Whether an exception is the reader's own clear refusal.</param>
    public Outcome Run(int count, Action<byte[]> read, Func<Exception, bool> isRefusal)
    {
        var outcome = new Outcome();
        var clock = new Stopwatch();
        for (var i = 0; i < count; i++)
        {
            // Made before the clock restarts, so the time to build an input is not counted against
            // the reader.
            var input = Next();
            clock.Restart();
            try
            {
                read(input);
                outcome.Accepted++;
            }
            catch (Exception e) when (isRefusal(e))
            {
                outcome.Refused++;
                if (string.IsNullOrWhiteSpace(e.Message))
                    outcome.Crashes.Add($"input {i}: a refusal without a reason ({e.GetType().Name})");
            }
            catch (Exception e)
            {
                // The index finds the input again: a new instance with the same seed and samples
                // makes the same sequence. The hex start shows what kind of input it was.
                outcome.Crashes.Add($"input {i} ({input.Length} bytes, starts {Convert.ToHexString(input.AsSpan(0, Math.Min(24, input.Length)))}): {e.GetType().Name}: {e.Message} at {FirstFrames(e)}");
            }
            // Reached after refusals and crashes too, so slow failures count as well as slow
            // successes.
            outcome.SlowestMilliseconds = Math.Max(outcome.SlowestMilliseconds, clock.Elapsed.TotalMilliseconds);
        }
        return outcome;
    }

    private static string FirstFrames(Exception e) =>
        string.Join(" < ", (e.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(3).Select(l => l.Trim()));

    private byte[] Flip(byte[] sample)
    {
        // There is no byte to change in an empty sample, so one random byte stands in. Otherwise
        // the change goes into a copy, because the samples are reused for later inputs. The new
        // byte can equal the old one.
        if (sample.Length == 0)
            return RandomBytes(1);
        var copy = (byte[])sample.Clone();
        copy[_random.Next(copy.Length)] = (byte)_random.Next(256);
        return copy;
    }

    private static byte[] Insert(byte[] sample, byte[] piece, int at) => [.. sample.AsSpan(0, at), .. piece, .. sample.AsSpan(at)];

    /// <summary>
    /// The + 1 lets the piece land after the last byte as well.
    /// </summary>
    private byte[] Insert(byte[] sample, byte[] piece) => Insert(sample, piece, _random.Next(sample.Length + 1));

    private byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        _random.NextBytes(bytes);
        return bytes;
    }

    private byte[] Nest()
    {
        // Nothing is ever closed. A depth of 100 gives 100 brackets, or 20 objects of five bytes
        // each, so both forms are about equally long. A reader that recurses without limit would
        // overflow the stack, which .NET cannot catch: the process ends and no crash is listed.
        var depth = _random.Next(10, 100_000);
        var open = _random.Next(2) == 0 ? (byte)'[' : (byte)'{';
        var bytes = new byte[depth];
        if (open == '[')
        {
            Array.Fill(bytes, open);
            return bytes;
        }
        return Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"a\":", depth / 5)));
    }

    private byte[] Repeat(byte[] sample)
    {
        if (sample.Length == 0)
            return sample;
        // Keeps the result within MaxLength: at the default 1,048,576, a 400,000-byte sample is
        // repeated at most twice. A sample longer than the limit still appears once. The empty
        // case returns earlier because of this division.
        var times = Math.Min(_random.Next(2, 50), MaxLength / sample.Length);
        return [.. Enumerable.Repeat(sample, Math.Max(1, times)).SelectMany(b => b)];
    }

    private byte[] Oversize(byte[] sample)
    {
        // The run is at least a quarter of MaxLength and can split the sample at any point, for
        // example inside a string or a number.
        var run = new byte[_random.Next(MaxLength / 4, MaxLength)];
        Array.Fill(run, (byte)'a');
        return Insert(sample, run);
    }

    /// <summary>
    /// The two cut points are drawn independently, so the join rarely lines up and the result can
    /// be empty or hold both inputs whole.
    /// </summary>
    private byte[] Splice(byte[] first, byte[] second) =>
        [.. first.AsSpan(0, _random.Next(first.Length + 1)), .. second.AsSpan(_random.Next(second.Length + 1))];

    /// <summary>What a run of inputs did.</summary>
    public sealed class Outcome
    {
        public int Accepted { get; set; }

        public int Refused { get; set; }

        public List<string> Crashes { get; } = new();

        public double SlowestMilliseconds { get; set; }

        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine.
        /// </summary>
        public override string ToString() =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{Accepted + Refused + Crashes.Count} inputs: {Accepted} accepted, {Refused} refused, {Crashes.Count} crashes, slowest {SlowestMilliseconds:F1} ms");
    }
}
