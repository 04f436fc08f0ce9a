/*
 * Checks the geometry and path queries of NavArea against small shapes whose answers can be worked
 * out by hand. Polygon corners are given in 2D, and their second coordinate is the Z of the 3D
 * points that the queries take and return. UShape and Plus build a fresh area per call, so no
 * state passes between tests. The theories draw named rows from the static tables, and the name
 * serves as the failure message. The later tests cover overlapping, self-crossing, disconnected
 * and invalid input.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class NavAreaTests
{
    /// <summary>A U: two 2-wide arms from z = 0 to 10 at x 0..2 and 6..8, joined by a base z 0..2.</summary>
    internal static NavArea UShape() => new NavArea().AddPolygon(
    [
        new(0f, 0f), new(8f, 0f), new(8f, 10f), new(6f, 10f), new(6f, 2f), new(2f, 2f), new(2f, 10f), new(0f, 10f),
    ]);

    /// <summary>A plus sign made of two crossing rectangles.</summary>
    internal static NavArea Plus() => new NavArea()
        .AddRectangle(new Vector2(-5f, -1f), new Vector2(5f, 1f))
        .AddRectangle(new Vector2(-1f, -5f), new Vector2(1f, 5f));

    /// <summary>
    /// The boundary counts as inside: the corner (0, 0) and the point (2, 5) on the notch's side
    /// are both expected to be contained. The notch row lies within the U's bounding box, so a mere
    /// box test would get it wrong.
    /// </summary>
    public static TheoryData<string, Vector2, bool> Points() => new()
    {
        { "U arm", new(1f, 8f), true },
        { "U base", new(4f, 1f), true },
        { "U notch", new(4f, 6f), false },
        { "U corner", new(0f, 0f), true },
        { "U edge", new(2f, 5f), true },
        { "outside U", new(-0.1f, 5f), false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Contains_ConcavePolygon_TellsInsideFromOutside(string name, Vector2 point, bool inside) =>
        Assert.True(UShape().Contains(point) == inside, name);

    /// <summary>
    /// Results have Y = 0 whatever height is asked from, as the first row shows with Y = 3. In the
    /// notch, x = 2.5 is 0.5 from the left arm but 3.5 from the right one, so x = 2 wins.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Nearest() => new()
    {
        { "inside stays", new(1f, 3f, 8f), new(1f, 0f, 8f) },
        { "in the notch, to the nearer arm", new(2.5f, 0f, 6f), new(2f, 0f, 6f) },
        { "beyond a corner", new(10f, 0f, -3f), new(8f, 0f, 0f) },
        { "beside an arm", new(-4f, 0f, 5f), new(0f, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void ClosestPoint_ReturnsTheNearestPointOfTheAreaAtItsHeight(string name, Vector3 point, Vector3 expected)
    {
        var nearest = UShape().ClosestPoint(point);
        Assert.True(Vector3.Distance(expected, nearest) < 1e-4f, $"{name}: {nearest}");
    }

    [Fact]
    public void Sample_FindsPointsWithinReachOnly()
    {
        var area = UShape();
        // Reach is measured horizontally. The point is 1 away in X, within 1.5, although its
        // height of 5 would put it about 5.1 away in 3D.
        Assert.True(area.Sample(new Vector3(-1f, 5f, 5f), 1.5f, out var hit));
        Assert.Equal(new Vector3(0f, 0f, 5f), hit);
        Assert.False(area.Sample(new Vector3(-3f, 0f, 5f), 1.5f, out _));
    }

    /// <summary>
    /// A segment that runs exactly on the border is still clear, so a path may hug the notch. The
    /// blocked row has both ends inside the area, so checking the end points alone is not enough.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Segments() => new()
    {
        { "along an arm", new(1f, 0f, 9f), new(1f, 0f, 1f), true },
        { "across the base", new(1f, 0f, 1f), new(7f, 0f, 1f), true },
        { "across the notch", new(1f, 0f, 8f), new(7f, 0f, 8f), false },
        { "along the notch's edge", new(2f, 0f, 9f), new(2f, 0f, 2f), true },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void IsStraightPathClear_SeesThroughTheAreaOnly(string name, Vector3 from, Vector3 to, bool clear) =>
        Assert.True(UShape().IsStraightPathClear(from, to) == clear, name);

    [Fact]
    public void StraightPath_AcrossOverlappingRectangles_IsClear()
    {
        var plus = Plus();
        // Both ends lie in the plus, but the midpoint (-2.25, 2.25) is in neither rectangle.
        Assert.True(plus.IsStraightPathClear(new Vector3(-4.5f, 0f, 0f), new Vector3(0f, 0f, 4.5f)) == false);
        // The line stays within |z| <= 0.5 and so inside the horizontal bar, yet it crosses the
        // vertical bar's sides at x = -1 and x = 1. Those inner edges must not block it.
        Assert.True(plus.IsStraightPathClear(new Vector3(-4.5f, 0f, 0.5f), new Vector3(4.5f, 0f, -0.5f)));
    }

    /// <summary>A five-pointed star drawn in one stroke turns the same way at every corner yet is not convex: the
    /// straight line between two neighbouring tips runs outside it.</summary>
    [Fact]
    public void StraightPath_BetweenTheTipsOfAStar_IsBlocked()
    {
        var tips = Enumerable.Range(0, 5)
            .Select(i => new Vector2(5f * MathF.Sin(i * MathF.Tau / 5), 5f * MathF.Cos(i * MathF.Tau / 5))).ToArray();
        // Taking every second tip makes the outline cross itself, which gives the star instead of
        // a pentagon.
        var star = new NavArea().AddPolygon(new[] { tips[0], tips[2], tips[4], tips[1], tips[3] });

        // The middle of this line is about 4.05 from the centre, while the star's inward corners
        // are only about 1.9 out.
        Assert.False(star.IsStraightPathClear(new Vector3(tips[0].X, 0f, tips[0].Y), new Vector3(tips[1].X, 0f, tips[1].Y)));
        // Going from the tip halfway to the centre stays within that point of the star, which
        // shows that the area is not simply blocked everywhere.
        Assert.True(star.IsStraightPathClear(new Vector3(tips[0].X, 0f, tips[0].Y), new Vector3(tips[0].X * 0.5f, 0f, tips[0].Y * 0.5f)));
    }

    [Fact]
    public void CalculatePath_AroundTheNotch_BendsAtItsCornersAndStaysInside()
    {
        var area = UShape();
        var corners = new List<Vector3>();

        Assert.True(area.CalculatePath(new Vector3(1f, 0f, 9f), new Vector3(7f, 0f, 9f), corners));

        Assert.Equal(new Vector3(1f, 0f, 9f), corners[0]);
        Assert.Equal(new Vector3(7f, 0f, 9f), corners[^1]);
        // Each leg is tested by itself, because a path could have the right ends and length and
        // still cut through the notch.
        for (var i = 1; i < corners.Count; i++)
            Assert.True(area.IsStraightPathClear(corners[i - 1], corners[i]), $"leg {i} leaves the area");
        var length = corners.Zip(corners.Skip(1), Vector3.Distance).Sum();
        // Shortest way: down 7 to the notch's corner (2, 2), across 4, up 7: a little over 18.
        var shortest = 2f * Vector2.Distance(new Vector2(1f, 9f), new Vector2(2f, 2f)) + 4f;
        // The shortest length is 2 * sqrt(50) + 4, about 18.14. A shorter path must have left the
        // area, while up to 5% more, about 19.05, is accepted so that the path need not be
        // optimal.
        Assert.InRange(length, shortest - 1e-3f, shortest * 1.05f);
    }

    [Fact]
    public void CalculatePath_ToASeparatePiece_EndsAsNearAsItCan()
    {
        var area = new NavArea()
            .AddRectangle(new Vector2(0f, 0f), new Vector2(4f, 4f))
            .AddRectangle(new Vector2(10f, 0f), new Vector2(14f, 4f));
        var corners = new List<Vector3>();

        // The goal lies across a gap from x = 4 to x = 10. The call still returns true, so callers
        // have to compare the last corner with their goal to learn whether it was reached.
        Assert.True(area.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(12f, 0f, 2f), corners));

        Assert.True(corners[^1].X <= 4f + 1e-4f && corners[^1].X > 3.5f, $"ends at {corners[^1]}");
    }

    [Fact]
    public void AddPolygon_WithTooFewOrFlatCorners_IsRejected()
    {
        Assert.Throws<ArgumentException>(() => new NavArea().AddPolygon([Vector2.Zero, Vector2.One]));
        // Three corners are enough in number, but these lie on one diagonal and enclose no area.
        Assert.Throws<ArgumentException>(() => new NavArea().AddPolygon([Vector2.Zero, Vector2.One, new Vector2(2f, 2f)]));
        Assert.Throws<InvalidOperationException>(() => new NavArea().ClosestPoint(Vector3.Zero));
    }
}
