/*
 * Measures how far apart colours look under simulated kinds of colour vision. Colours go through
 * ColorVision.Simulate first and are then compared by ColorVision.Difference, whose results are
 * held against fixed limits. Two further tests check the tools themselves, with a red and green
 * pair that should merge and with the known ends of the lightness scale.
 */
using Engine.Mathematics;
using Game.Content.Looks;
using Game.Match;

namespace Game.Tests.Looks;

public sealed class ColorVisionTests
{
    [Theory]
    [InlineData(ColorVisionDeficiency.None)]
    [InlineData(ColorVisionDeficiency.Protanopia)]
    [InlineData(ColorVisionDeficiency.Deuteranopia)]
    [InlineData(ColorVisionDeficiency.Tritanopia)]
    public void TeamColours_StayPlainlyApart_ForEachKindOfSight(ColorVisionDeficiency sight)
    {
        // Both colours are simulated before they are compared, because the distance has to be the
        // one this viewer sees. The None case covers ordinary sight by the same path.
        var home = ColorVision.Simulate(CharacterLooks.TeamColor(Team.Home), sight);
        var away = ColorVision.Simulate(CharacterLooks.TeamColor(Team.Away), sight);
        Assert.True(ColorVision.Difference(home, away) > 40f, $"{sight}: ΔE {ColorVision.Difference(home, away):0.0}");
        // The player's white marker stands apart from both teams too.
        Assert.True(ColorVision.Difference(home, ColorVision.Simulate(Color.White, sight)) > 30f);
        Assert.True(ColorVision.Difference(away, ColorVision.Simulate(Color.White, sight)) > 30f);
    }

    [Theory]
    [InlineData(ColorVisionDeficiency.Protanopia)]
    [InlineData(ColorVisionDeficiency.Deuteranopia)]
    public void RedAgainstGreen_CollapsesForRedGreenDeficiencies(ColorVisionDeficiency sight)
    {
        var red = new Color(0.85f, 0.25f, 0.2f);
        var green = new Color(0.3f, 0.6f, 0.2f);
        var normal = ColorVision.Difference(red, green);
        var seen = ColorVision.Difference(ColorVision.Simulate(red, sight), ColorVision.Simulate(green, sight));
        // The limit is relative: if normal sight gave a difference of 80, the simulated one would
        // have to fall below 40.
        Assert.True(seen < normal * 0.5f, $"{sight}: ΔE {seen:0.0} against {normal:0.0} for normal sight");
    }

    [Fact]
    public void Lab_OfWhiteAndBlack_AreTheEndsOfLightness()
    {
        var white = ColorVision.Lab(Color.White);
        // X is lightness, running from 0 for black to 100 for white. Y and Z are the two colour
        // axes, which stay near zero for a neutral white.
        Assert.InRange(white.X, 99.5f, 100.5f);
        Assert.InRange(MathF.Abs(white.Y) + MathF.Abs(white.Z), 0f, 1f);
        Assert.InRange(ColorVision.Lab(Color.Black).X, -0.01f, 0.01f);
    }
}
