using Engine.Desktop.Rendering;

namespace Desktop.Tests.Unit;

public sealed class ParticleSpriteTests
{
    [Fact]
    public void RingSprite_IsBrightestJustInsideItsEdge_AndEmptyAtItsCentreAndOutside()
    {
        var samples = Enumerable.Range(0, 201).Select(i => (R: i / 200f, Alpha: ProceduralTextures.RingAlpha(i / 200f))).ToArray();
        var brightest = samples.MaxBy(s => s.Alpha);
        // The rim sits on the sprite's edge, so an explosion's ring sprite as wide as its blast marks the damage radius.
        Assert.InRange(brightest.R, 0.9f, 0.99f);
        Assert.True(brightest.Alpha > 0.8f);
        Assert.All(samples.Where(s => s.R < 0.5f), s => Assert.Equal(0f, s.Alpha));
        Assert.Equal(0f, ProceduralTextures.RingAlpha(1f));
        Assert.Equal(0f, ProceduralTextures.RingAlpha(1.3f));
    }
}
