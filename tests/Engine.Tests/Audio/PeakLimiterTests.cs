/*
 * Runs PeakLimiter over generated signals at the default sample rate to check its delay, its
 * ceiling and how smoothly its gain moves. Process overwrites the span it is given, and the
 * limiter carries its state from one call to the next, so a signal may be fed whole or in pieces.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class PeakLimiterTests
{
    private const int Rate = AudioBuffer.DefaultSampleRate;

    [Fact]
    public void AQuietSignal_PassesUnchanged_OnlyDelayed()
    {
        var limiter = new PeakLimiter(0.9f, 0.1, Rate);
        var input = Enumerable.Range(0, 2000).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        // Process works in place, so the input is kept apart for the comparison.
        var output = (float[])input.Clone();

        limiter.Process(output);

        var latency = limiter.LatencySamples;
        // Sample i must reappear at i + latency with exactly the same value.
        Assert.Equal(input[..^latency], output[latency..]);
        Assert.Equal(1f, limiter.Gain);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ALoudSignal_NeverPassesTheThreshold_AndTheGainGlidesInsteadOfJumping(int seed)
    {
        var limiter = new PeakLimiter(0.9f, 0.1, Rate);
        var random = new Random(seed);
        // Quiet, then sudden bursts up to eight times the threshold, fed one sample at a time so every gain is seen.
        var signal = Enumerable.Range(0, Rate).Select(i => (i % 11025 < 4000 ? 0.2f : 7f) * (float)(random.NextDouble() * 2 - 1)).ToArray();
        var gains = new List<float>();

        for (var offset = 0; offset < signal.Length; offset += 1)
        {
            limiter.Process(signal.AsSpan(offset, 1));
            gains.Add(limiter.Gain);
        }

        Assert.All(signal, s => Assert.InRange(s, -0.9f, 0.9f));
        // Peaks near 7 need a gain of about 0.9 / 7 = 0.13, so the minimum has to drop below 0.2.
        Assert.True(gains.Min() < 0.2f);
        // Pairs each gain with the next one. A direct fall from 1 to 0.13 would be a step of 0.87,
        // far over the limit.
        var largestStep = gains.Zip(gains.Skip(1), (a, b) => Math.Abs(a - b)).Max();
        Assert.True(largestStep < 0.05f, $"the gain jumped by {largestStep}");
    }
}
