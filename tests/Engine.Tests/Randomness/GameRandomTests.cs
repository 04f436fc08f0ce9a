/*
 * Checks the static game random generator: repeatable sequences per seed, range limits, even
 * spread and the count of draws. Tests seed the generator, draw from it and then check either
 * exact values or statistics over many samples. The generator is shared static state, so the
 * property tests run on one thread and the class belongs to a collection that isn't run in
 * parallel. With fixed seeds the statistical checks give the same result on each run, so their
 * limits don't make them flaky.
 */
using System.Numerics;
using CsCheck;
using Engine.Randomness;

namespace Engine.Tests.Randomness;

/// <summary>
/// A test drawing from the same generator in parallel would shift the sequences and the draw count
/// seen here.
/// </summary>
[Collection("Static state")]
public sealed class GameRandomTests
{
    /// <summary>
    /// The empty range 5 to 5 is listed because it must count as a draw even though its result is
    /// fixed.
    /// </summary>
    public static TheoryData<string, Action> Draws => new()
    {
        { "Range(int)", () => GameRandom.Range(0, 10) },
        { "Range(int) empty", () => GameRandom.Range(5, 5) },
        { "Range(float)", () => GameRandom.Range(-1f, 1f) },
        { "Value", () => _ = GameRandom.Value },
        { "InsideUnitCircle", () => _ = GameRandom.InsideUnitCircle },
        { "OnUnitSphere", () => _ = GameRandom.OnUnitSphere },
    };

    [Fact]
    public void SameSeed_GivesTheSameMixedSequence()
    {
        Gen.Int.Sample(seed => Assert.Equal(MixedSequence(seed), MixedSequence(seed)), threads: 1, iter: 200);
    }

    [Fact]
    public void Seed_PinsTheSequenceAcrossVersions()
    {
        // Computed with an independent PCG32 + multiply-shift model; a change here changes every seeded replay and golden match.
        GameRandom.Seed(12345);

        // The collection expression runs the lazy query at once, taking eight draws in order
        // straight after seeding.
        int[] values = [.. Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000))];

        Assert.Equal(GoldenSeed12345, values);
    }

    [Fact]
    public void DifferentSeeds_GiveDifferentSequences()
    {
        // Each sequence is joined into a string so that the set compares contents; 20 entries mean
        // that no two of the seeds 0 to 19 gave the same sequence.
        var sequences = Enumerable.Range(0, 20).Select(seed => string.Join(",", MixedSequence(seed))).ToHashSet();

        Assert.Equal(20, sequences.Count);
    }

    [Fact]
    public void IntRange_StaysInsideHalfOpenRange_ForAnyEnds()
    {
        GameRandom.Seed(1);
        // Equal ends are left out because a half-open range between them is empty. The ends span
        // all ints, so the width can exceed int.MaxValue: -2,000,000,000 to 2,000,000,000 is
        // 4,000,000,000 wide.
        Gen.Select(Gen.Int, Gen.Int).Where((a, b) => a != b).Sample((a, b) =>
        {
            int min = Math.Min(a, b);
            int max = Math.Max(a, b);
            int value = GameRandom.Range(min, max);
            return value >= min && value < max;
        }, threads: 1, iter: 20_000);
    }

    [Fact]
    public void IntRange_WithMaxNotAboveMin_ReturnsMin()
    {
        GameRandom.Seed(2);
        // Covers equal and reversed ends, which return min instead of throwing or swapping.
        Gen.Select(Gen.Int, Gen.Int).Where((min, max) => max <= min)
            .Sample((min, max) => GameRandom.Range(min, max) == min, threads: 1, iter: 2_000);
    }

    [Fact]
    public void IntRange_ExtremeEnds_ReachBothHalvesWithoutOverflow()
    {
        GameRandom.Seed(3);
        // The width here is 4,294,967,295, which fits a uint but becomes -1 as a signed int.
        // Seeing both signs below shows that the width wasn't cut that way.
        var values = Enumerable.Range(0, 1000).Select(_ => GameRandom.Range(int.MinValue, int.MaxValue)).ToList();

        Assert.All(values, v => Assert.NotEqual(int.MaxValue, v));
        Assert.Contains(values, v => v < 0);
        Assert.Contains(values, v => v > 0);
    }

    [Fact]
    public void IntRange_IsUniformOverASmallSpan()
    {
        GameRandom.Seed(4);
        const int Span = 6;
        const int Draws = 60_000;
        var counts = new int[Span];
        for (int i = 0; i < Draws; i++)
        {
            // Range(10, 16) gives 10 to 15, so subtracting 10 gives the index 0 to 5. A value
            // outside the range would throw here.
            counts[GameRandom.Range(10, 10 + Span) - 10]++;
        }

        // 60,000 draws over 6 values make 10,000 expected each. A count of 10,100 adds 100 × 100 /
        // 10,000 = 1 to the chi-square sum.
        double expected = (double)Draws / Span;
        double chiSquare = counts.Sum(c => (c - expected) * (c - expected) / expected);
        // 5 degrees of freedom: 20.5 is the 0.999 quantile.
        Assert.True(chiSquare < 20.5, $"counts {string.Join(",", counts)} chi-square {chiSquare}");
    }

    [Fact]
    public void FloatRange_StaysInsideClosedRange_InEitherOrder()
    {
        GameRandom.Seed(5);
        // These bounds keep the difference of two ends within float range; the overflowing case
        // has its own test below.
        var finite = Gen.Float[-1e30f, 1e30f];
        Gen.Select(finite, finite).Sample((a, b) =>
        {
            float value = GameRandom.Range(a, b);
            return value >= Math.Min(a, b) && value <= Math.Max(a, b);
        }, threads: 1, iter: 20_000);
    }

    [Fact]
    public void FloatRange_ExtremeEnds_StayFinite()
    {
        GameRandom.Seed(6);
        for (int i = 0; i < 1000; i++)
        {
            // max - min overflows to infinity for these ends, so a plain min + (max - min) * t
            // would fail this check.
            Assert.True(float.IsFinite(GameRandom.Range(float.MinValue, float.MaxValue)));
        }
    }

    [Fact]
    public void Value_StaysInUnitInterval_AndSpreadsOverIt()
    {
        GameRandom.Seed(7);
        var values = Enumerable.Range(0, 20_000).Select(_ => GameRandom.Value).ToList();

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // The mean of 20,000 even draws has a standard error of about 0.002, so 0.01 either way is
        // nearly five of them.
        Assert.InRange(values.Average(), 0.49, 0.51);
        // About 20 of the 20,000 values should fall in each outer thousandth, so both ends of the
        // interval have to be reached.
        Assert.True(values.Min() < 0.001f && values.Max() > 0.999f);
    }

    [Fact]
    public void InsideUnitCircle_StaysInside_AndIsCentred()
    {
        GameRandom.Seed(8);
        var points = Enumerable.Range(0, 20_000).Select(_ => GameRandom.InsideUnitCircle).ToList();

        Assert.All(points, p => Assert.True(p.LengthSquared() <= 1f));
        var mean = points.Aggregate(Vector2.Zero, (sum, p) => sum + p) / points.Count;
        Assert.True(mean.Length() < 0.02f, $"mean {mean}");
        // A circle of radius √0.5 has half the area of the unit circle, so evenly spread points
        // fall inside it half the time. Picking the radius evenly instead would put about 71%
        // there and fail.
        Assert.InRange(points.Count(p => p.Length() < MathF.Sqrt(0.5f)) / (double)points.Count, 0.48, 0.52);
    }

    [Fact]
    public void OnUnitSphere_HasUnitLength_AndIsCentred()
    {
        GameRandom.Seed(9);
        var points = Enumerable.Range(0, 20_000).Select(_ => GameRandom.OnUnitSphere).ToList();

        // The small tolerance allows for float rounding when the length is computed.
        Assert.All(points, p => Assert.InRange(p.Length(), 0.99999f, 1.00001f));
        var mean = points.Aggregate(Vector3.Zero, (sum, p) => sum + p) / points.Count;
        // Points gathered around one pole or side would pull the mean away from zero, which the
        // length check alone can't see.
        Assert.True(mean.Length() < 0.02f, $"mean {mean}");
    }

    [Theory]
    [MemberData(nameof(Draws))]
    public void EachCall_CountsOneDraw_AndSeedResetsTheCount(string name, Action draw)
    {
        GameRandom.Seed(10);
        draw();
        draw();
        // Two calls must count exactly two, however many raw numbers a call takes from the
        // generator inside.
        Assert.True(GameRandom.DrawCount == 2, name);

        GameRandom.Seed(10);
        Assert.Equal(0, GameRandom.DrawCount);
    }

    private static readonly int[] GoldenSeed12345 = [969, 512, 877, 452, 384, 240, 619, 224];

    /// <summary>
    /// Reseeds the shared generator and returns 25 values, five from each kind of draw. Mixing the
    /// kinds means that a call using up a different amount of randomness would shift the values
    /// after it.
    /// </summary>
    private static List<float> MixedSequence(int seed)
    {
        GameRandom.Seed(seed);
        var values = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            values.Add(GameRandom.Range(-1000, 1000));
            values.Add(GameRandom.Range(-5f, 5f));
            values.Add(GameRandom.Value);
            values.Add(GameRandom.InsideUnitCircle.X);
            values.Add(GameRandom.OnUnitSphere.Z);
        }

        return values;
    }
}
