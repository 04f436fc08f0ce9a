/*
 * Checks two pieces of the render settings: the sky colour by elevation, and the stored light
 * direction. The sky tests share one read-only SkySettings whose three colours differ clearly, so
 * a result shows which colour it came from. The light test builds its own settings, as it changes
 * them.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderSettingsTests
{
    private static readonly SkySettings Sky = new()
    {
        Top = new Color(0f, 0f, 1f),
        Horizon = new Color(1f, 1f, 1f),
        Ground = new Color(0f, 0.5f, 0f),
        GradientDegrees = 40f,
    };

    /// <summary>
    /// Past the 40 degree gradient the top colour holds, and the ground colour is already complete
    /// at -4 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(40f, 0f, 0f, 1f)]
    [InlineData(85f, 0f, 0f, 1f)]
    [InlineData(-4f, 0f, 0.5f, 0f)]
    [InlineData(-90f, 0f, 0.5f, 0f)]
    public void Evaluate_ReachesTheKeyColours(float elevation, float r, float g, float b)
    {
        var color = Sky.Evaluate(elevation);

        Assert.Equal(r, color.R, 4);
        Assert.Equal(g, color.G, 4);
        Assert.Equal(b, color.B, 4);
    }

    [Fact]
    public void Evaluate_MovesSteadilyFromHorizonToTop()
    {
        // Starts above any red value in this sky, so the first sample, 1 at the horizon, passes.
        // After that red must fall strictly towards 0, and a flat stretch fails too.
        var previousRed = 2f;
        for (var elevation = 0f; elevation <= 40f; elevation += 2.5f)
        {
            var red = Sky.Evaluate(elevation).R;
            Assert.True(red < previousRed, $"at {elevation} degrees the sky went back towards the horizon colour");
            previousRed = red;
        }
    }

    [Fact]
    public void LightDirection_IsStoredNormalised_AndAZeroDirectionIsRefused()
    {
        // The vector has length 5, so dividing by it gives (0, -0.8, 0.6).
        var settings = new RenderSettings { LightDirection = new Vector3(0f, -4f, 3f) };

        Assert.Equal(new Vector3(0f, -0.8f, 0.6f), settings.LightDirection);
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.LightDirection = Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.LightDirection = new Vector3(float.NaN, 1f, 0f));
        // A refused assignment must leave the earlier direction in place.
        Assert.Equal(new Vector3(0f, -0.8f, 0.6f), settings.LightDirection);
    }
}
