using System.Numerics;
using Engine.Mathematics;
using Game.Content.Levels;

namespace Game.Tests.Looks;

public sealed class FieldFramingTests
{
    // A 10 x 18 field seen from behind its near end and above, as the level-start views stand.
    private static readonly Vector3 Eye = new(0f, 19.5f, -20.3f);
    private static readonly Quaternion Turn = Rotations.LookRotation(new Vector3(0f, 0f, -0.7f) - Eye);
    private static readonly Vector3[] Corners =
    [
        new(-5.35f, 0f, -9.35f), new(5.35f, 0f, -9.35f), new(-5.35f, 0.9f, 9.35f), new(5.35f, 0.9f, 9.35f),
    ];

    [Theory]
    [InlineData(540f / 960f)]
    [InlineData(1280f / 720f)]
    [InlineData(1f)]
    public void Fit_ShowsEveryCorner_AndHugsTheOutermostOne(float aspect)
    {
        var fov = FieldFraming.Fit(Eye, Turn, Corners, aspect, marginDegrees: 0f);

        var halfV = MathF.Tan(fov * MathF.PI / 360f);
        var halfH = halfV * aspect;
        var tightest = 0f;
        foreach (var corner in Corners)
        {
            var local = Vector3.Transform(corner - Eye, Quaternion.Inverse(Turn));
            var x = MathF.Abs(local.X) / local.Z / halfH;
            var y = MathF.Abs(local.Y) / local.Z / halfV;
            Assert.True(x <= 1.0001f && y <= 1.0001f, $"corner {corner} at ({x}, {y}) of the picture");
            tightest = MathF.Max(tightest, MathF.Max(x, y));
        }
        Assert.InRange(tightest, 0.999f, 1.0001f);
    }

    [Fact]
    public void Fit_NarrowsTheViewForAWideWindow_AndWidensItForATallOne()
    {
        var tall = FieldFraming.Fit(Eye, Turn, Corners, 540f / 960f, 1.5f);
        var wide = FieldFraming.Fit(Eye, Turn, Corners, 1280f / 720f, 1.5f);
        Assert.True(tall > wide + 10f, $"tall {tall}, wide {wide}");
    }
}
