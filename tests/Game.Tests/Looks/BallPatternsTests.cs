/*
 * Checks the functions that colour a ball's surface by direction from its centre. Some tests look
 * at known directions, such as a pentagon's centre or an eye socket. Others sample thousands of
 * evenly spread directions and compare the share of a colour with a range. The samples are the
 * same on every run, so the measured shares do not vary between runs.
 */
using System.Numerics;
using Game.Content.Looks;

namespace Game.Tests.Looks;

public sealed class BallPatternsTests
{
    private static IEnumerable<Vector3> Directions(int count)
    {
        // A Fibonacci lattice: evenly spread directions, the same every run.
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            // Equal steps in height cut a sphere into bands of equal area, so a share of
            // directions stands for a share of surface. With a count of 4 the heights are 0.75,
            // 0.25, -0.25 and -0.75.
            var z = 1f - (i + 0.5f) * 2f / count;
            var around = i * golden;
            // Max keeps a rounding error near the poles from giving the root a negative number.
            var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            yield return new Vector3(r * MathF.Cos(around), z, r * MathF.Sin(around));
        }
    }

    /// <summary>
    /// Adds the three channels, so a strong single colour such as orange does not count as dark.
    /// </summary>
    private static bool IsDark(Engine.Mathematics.Color c) => c.R + c.G + c.B < 0.5f;

    [Fact]
    public void Soccer_PentagonsAreBlack_HexagonsWhite_InTheirShareOfTheSurface()
    {
        Assert.Equal(12, SoccerPattern.PentagonCentres.Count);
        Assert.Equal(20, SoccerPattern.HexagonCentres.Count);
        Assert.All(SoccerPattern.PentagonCentres, c => Assert.True(IsDark(BallPatterns.Soccer(c))));
        Assert.All(SoccerPattern.HexagonCentres, c => Assert.False(IsDark(BallPatterns.Soccer(c))));
        var black = Directions(20000).Count(d => IsDark(BallPatterns.Soccer(d))) / 20000f;
        // 12 pentagons against 20 hexagons of the same edge cover about 28 % of the ball.
        Assert.InRange(black, 0.25f, 0.32f);
    }

    [Theory]
    [InlineData(0.28f)]
    [InlineData(0.3f)]
    public void SeamCurve_LiesOnTheSphere_AndSplitsItIntoEqualHalves(float lobe)
    {
        var seam = new SeamCurve(lobe);
        for (var i = 0; i < seam.SampleCount; i++)
            Assert.InRange(seam[i].Length(), 0.9999f, 1.0001f);
        // The sign of Side tells the two halves apart. About half of the samples must be positive,
        // with 3 percent of slack either way.
        var sides = Directions(8000).Select(d => seam.Nearest(d).Side).ToArray();
        Assert.InRange(sides.Count(s => s > 0) / (float)sides.Length, 0.47f, 0.53f);
    }

    [Fact]
    public void Tennis_IsMostlyFelt_WithAWhiteSeamBand()
    {
        // Blue separates the two colours: the white seam is high in it, and the felt must stay at
        // 0.8 or below.
        var white = Directions(10000).Count(d => BallPatterns.Tennis(d).B > 0.8f) / 10000f;
        Assert.InRange(white, 0.05f, 0.2f);
    }

    [Fact]
    public void Basketball_LinesAreBlack_OnOrangeThatCoversMostOfTheBall()
    {
        Assert.True(IsDark(BallPatterns.Basketball(Vector3.UnitZ)), "the meridian through the front");
        Assert.True(IsDark(BallPatterns.Basketball(Vector3.UnitX)), "the equator");
        var dark = Directions(10000).Count(d => IsDark(BallPatterns.Basketball(d))) / 10000f;
        Assert.InRange(dark, 0.05f, 0.2f);
    }

    [Fact]
    public void Pumpkin_GlowsOnlyWhereTheFaceIsCarved_OnItsFront()
    {
        // Alpha above 0.5 is what counts as glowing here.
        var glowing = Directions(20000).Where(d => BallPatterns.Pumpkin(d).A > 0.5f).ToArray();
        Assert.NotEmpty(glowing);
        // The front is +Z, so this confines the face to a cap and keeps the sides and back unlit.
        Assert.All(glowing, d => Assert.True(d.Z > 0.4f));
        Assert.InRange(glowing.Length / 20000f, 0.01f, 0.08f);
    }

    [Fact]
    public void Skull_HasDarkEyeSocketsOnItsFront_AndPlainBoneBehind()
    {
        // The two sockets mirror each other in X. Below, the whole half with negative Z must be
        // free of dark spots.
        Assert.True(IsDark(BallPatterns.Skull(Vector3.Normalize(new Vector3(0.37f, 0.1f, 1f)))));
        Assert.True(IsDark(BallPatterns.Skull(Vector3.Normalize(new Vector3(-0.37f, 0.1f, 1f)))));
        Assert.All(Directions(2000).Where(d => d.Z < 0f), d => Assert.False(IsDark(BallPatterns.Skull(d))));
    }
}
