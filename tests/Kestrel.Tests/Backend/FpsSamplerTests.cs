/*
 * Checks the arithmetic behind frame rate sampling, with no harness: outlier removal, standard
 * deviation and the mapping from a frame rate to a quality setting.
 */
using Kestrel.Backend;

namespace Kestrel.Tests.Backend;

public sealed class FpsSamplerTests
{
    [Fact]
    public void SkipOutliers_DropsValuesBeyondOneDeviation_AndKeepsEqualValues()
    {
        // The mean is 47.5 and the deviation 21.65, so 10, at a distance of 37.5, is dropped, and
        // 60, at 12.5, stays.
        Assert.Equal([60.0, 60.0, 60.0], KesGmFpsSampler.SkipOutliers(new[] { 60.0, 60.0, 60.0, 10.0 }, 1, v => v));
        Assert.Equal([5.0, 5.0], KesGmFpsSampler.SkipOutliers(new[] { 5.0, 5.0 }, 1, v => v));
        Assert.Empty(KesGmFpsSampler.SkipOutliers(Array.Empty<double>(), 1, v => v));
        Assert.Equal(21.65, KesGmFpsSampler.StandardDeviation(new[] { 60.0, 60.0, 60.0, 10.0 }, v => v), 2);
        Assert.Equal(0, KesGmFpsSampler.StandardDeviation(Array.Empty<double>(), v => v));
    }

    [Fact]
    public void SkipOutliers_IsLazy()
    {
        var reads = 0;
        IEnumerable<int> Source()
        {
            reads++;
            yield return 1;
        }

        var skipped = KesGmFpsSampler.SkipOutliers(Source(), 1, v => v);
        Assert.Equal(0, reads);
        Assert.Equal([1], skipped);
    }

    /// <summary>
    /// The expected values match ten times the ratio, rounded down, plus one, held to at most 10:
    /// 44/60 is 0.73 and gives 8, while 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(30f, 60, 6)]
    [InlineData(20f, 60, 4)]
    [InlineData(44f, 60, 8)]
    [InlineData(0f, 60, 1)]
    [InlineData(200f, 60, 10)]
    [InlineData(15f, 30, 6)]
    public void QualitySetting_FollowsTheRateToTargetRatio(float fps, int target, int expected) =>
        Assert.Equal(expected, KesGmLiveTune.CalculateQualitySetting(fps, target));
}
