/*
 * Feeds damaged JSON to both entry points of JsonUtility and requires each input to be read or
 * refused with an ArgumentException. Samples holds the documents from which HostileInputs works,
 * and Run sorts each result into read, refused or crashed and keeps the slowest time. A separate
 * test pins down one refusal exactly, including that the target object stays unchanged.
 */
using System.Text;
using Engine.Serialization;
using Testing.Robustness;

namespace Engine.Tests.Robustness;

/// <summary>The JSON reader under malformed and hostile documents: a value or a clear <see cref="ArgumentException"/>.</summary>
/// <remarks>20,000 inputs per target in an ordinary run; 1,000,000 under ./soak.sh.</remarks>
public sealed class JsonReaderFuzzTests
{
    /// <summary>
    /// The fields cover number, text, flag, list, dictionary and nested object, so that a document
    /// can reach the reader's handling of each. Child has the type itself, which allows nesting to
    /// any depth.
    /// </summary>
    public sealed class Sample
    {
        public int Count;
        public long Big;
        public float Ratio;
        public double Precise;
        public string Name = "";
        public bool Flag;
        public List<int> Numbers = new();
        public Dictionary<string, string> Tags = new();
        public Sample? Child;
    }

    /// <summary>
    /// The first document is written by ToJson, so it names the fields in the form the reader
    /// expects. The array is valid JSON but has the wrong shape for Sample, and the last one uses
    /// number words that standard JSON lacks.
    /// </summary>
    private static readonly byte[][] Samples =
    [
        Encoding.UTF8.GetBytes(JsonUtility.ToJson(new Sample
        {
            Count = 3, Big = long.MaxValue, Ratio = 0.5f, Precise = 1e300, Name = "ünï \"q\"", Flag = true,
            Numbers = [1, -2, 3], Tags = new() { ["a"] = "b" }, Child = new Sample { Name = "inner" },
        })),
        "{\"Count\":1,\"Numbers\":[],\"Child\":{\"Child\":{\"Count\":2}}}"u8.ToArray(),
        "[1,2,3]"u8.ToArray(),
        "{\"Ratio\":NaN,\"Precise\":-Infinity}"u8.ToArray(),
    ];

    [Fact]
    public void AMemberNameWithALoneSurrogate_IsRefusedAndChangesNothing()
    {
        var target = new Sample { Count = 5 };

        // The doubled backslash leaves a JSON escape for the reader to decode, giving a high
        // surrogate without its partner. The valid Count comes first, so a reader that stored
        // values as it went would already have changed 5 to 1.
        var error = Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite("{\"Count\":1,\"Co\\uD800unt\":2}", target));

        Assert.Contains("Sample", error.Message, StringComparison.Ordinal);
        Assert.Equal(5, target.Count);
    }

    public static TheoryData<string> Targets() => new() { "FromJson", "FromJsonOverwrite" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void HostileDocuments_AreReadOrRefusedClearly_NeverCrashOrHang(string target)
    {
        var count = SoakScale.Pick(20_000, 1_000_000);
        // The seed comes from the length of the name, so a run can be repeated and the targets get
        // different sequences: 8 * 7919 and 17 * 7919.
        var inputs = new HostileInputs(seed: target.Length * 7919, Samples);
        // GetString replaces invalid UTF-8 with U+FFFD instead of throwing, so damaged bytes still
        // reach the reader. Overwriting starts from a new Sample each time, so no input depends on
        // the one before.
        Action<byte[]> read = target == "FromJson"
            ? bytes => JsonUtility.FromJson<Sample>(Encoding.UTF8.GetString(bytes))
            : bytes => JsonUtility.FromJsonOverwrite(Encoding.UTF8.GetString(bytes), new Sample());

        var outcome = inputs.Run(count, read, e => e is ArgumentException);

        SoakScale.Report($"JSON reader ({target}): {outcome}");
        Assert.True(outcome.Crashes.Count == 0, string.Join("\n", outcome.Crashes.Take(10)));
        // Over half must be refused, 10,001 or more of 20,000, which shows that the inputs really
        // are malformed.
        Assert.True(outcome.Refused > count / 2, outcome.ToString());
        // Bounds the slowest single input, so that one document with runaway cost is not hidden by
        // a good average.
        Assert.True(outcome.SlowestMilliseconds < 2_000, outcome.ToString());
    }
}
