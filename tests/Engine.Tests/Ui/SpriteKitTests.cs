/*
 * Checks the sprites that SpriteKit draws in code by probing single pixels. Make maps a name from
 * the test data to a sprite, and the main test samples it at one point and expects it to be
 * transparent, light or dark. The other tests cover soft edges, stripe order, slicing borders and
 * drawing at another size.
 */
using Engine.Mathematics;
using Engine.Ui.Sprites;

namespace Engine.Tests.Ui;

public sealed class SpriteKitTests
{
    /// <summary>
    /// Opaque and Dark both require full alpha and differ only in luminance, split at 0.3.
    /// </summary>
    public enum Expect
    {
        Clear,
        Opaque,
        Dark,
    }

    /// <summary>
    /// Its luminance is about 0.36, only just above the 0.3 that counts as light. A darker colour
    /// here would make the Opaque rows fail.
    /// </summary>
    private static readonly Color Fill = Color.FromBytes(0x30, 0x60, 0xC0);

    /// <summary>
    /// A name that is not listed throws, so a typing error in the test data cannot pass unnoticed.
    /// </summary>
    private static ProceduralSprite Make(string name) => name switch
    {
        "rounded" => SpriteKit.RoundedRectangle(128, 64, 24, Fill, Color.Black, 4),
        "circle" => SpriteKit.Circle(64, Fill),
        "ring" => SpriteKit.Ring(64, 8, Fill),
        "coin" => SpriteKit.Coin(64),
        "star" => SpriteKit.Star(100, Fill),
        "cup" => SpriteKit.Cup(100),
        "hand" => SpriteKit.Hand(100),
        "happy" => SpriteKit.EmojiFace(100, EmojiMood.Happy),
        "sad" => SpriteKit.EmojiFace(100, EmojiMood.Sad),
        "surprised" => SpriteKit.EmojiFace(100, EmojiMood.Surprised),
        "laughing" => SpriteKit.EmojiFace(100, EmojiMood.Laughing),
        "angry" => SpriteKit.EmojiFace(100, EmojiMood.Angry),
        "cool" => SpriteKit.EmojiFace(100, EmojiMood.Cool),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// The points sit in telling places. On the rounded rectangle v = 0.01 is 0.64 pixels up,
    /// inside the 4 pixel black outline. On the ring v = 0.03 is about 1.9 pixels in, within its
    /// band of 8. The happy face is dark at v = 0.29 where the sad one is light, so the two cannot
    /// share one drawing.
    /// </summary>
    [Theory]
    // u, v from the lower left in [0, 1]
    [InlineData("rounded", 0.5f, 0.5f, Expect.Opaque)]
    [InlineData("rounded", 0.005f, 0.01f, Expect.Clear)]
    [InlineData("rounded", 0.5f, 0.01f, Expect.Dark)]
    [InlineData("circle", 0.5f, 0.5f, Expect.Opaque)]
    [InlineData("circle", 0.05f, 0.05f, Expect.Clear)]
    [InlineData("ring", 0.5f, 0.5f, Expect.Clear)]
    [InlineData("ring", 0.5f, 0.03f, Expect.Opaque)]
    [InlineData("coin", 0.5f, 0.5f, Expect.Opaque)]
    [InlineData("coin", 0.02f, 0.02f, Expect.Clear)]
    [InlineData("star", 0.5f, 0.97f, Expect.Opaque)]
    [InlineData("star", 0.5f, 0.5f, Expect.Opaque)]
    [InlineData("star", 0.8f, 0.9f, Expect.Clear)]
    [InlineData("cup", 0.5f, 0.6f, Expect.Opaque)]
    [InlineData("cup", 0.5f, 0.95f, Expect.Clear)]
    [InlineData("cup", 0.5f, 0.13f, Expect.Opaque)]
    [InlineData("cup", 0.2f, 0.3f, Expect.Clear)]
    [InlineData("hand", 0.45f, 0.8f, Expect.Opaque)]
    [InlineData("hand", 0.8f, 0.8f, Expect.Clear)]
    [InlineData("happy", 0.5f, 0.79f, Expect.Opaque)]
    [InlineData("happy", 0.34f, 0.6f, Expect.Dark)]
    [InlineData("happy", 0.5f, 0.29f, Expect.Dark)]
    [InlineData("sad", 0.5f, 0.29f, Expect.Opaque)]
    [InlineData("sad", 0.5f, 0.36f, Expect.Dark)]
    [InlineData("surprised", 0.5f, 0.3f, Expect.Dark)]
    [InlineData("laughing", 0.5f, 0.4f, Expect.Dark)]
    [InlineData("laughing", 0.5f, 0.55f, Expect.Opaque)]
    [InlineData("angry", 0.31f, 0.74f, Expect.Dark)]
    [InlineData("cool", 0.5f, 0.6f, Expect.Dark)]
    [InlineData("happy", 0.03f, 0.03f, Expect.Clear)]
    public void Sprite_RasterisesTheShapeWhereItBelongs(string sprite, float u, float v, Expect expect)
    {
        var pixel = Make(sprite).GetPixels().Sample(u, v);

        switch (expect)
        {
            case Expect.Clear:
                // Only alpha is checked here, as the colour of a fully transparent pixel is not
                // visible. The exact 0 and 1 need points away from the softened edges.
                Assert.Equal(0f, pixel.A);
                break;
            case Expect.Opaque:
                Assert.Equal(1f, pixel.A);
                Assert.True(Luminance(pixel) > 0.3f, $"{pixel} should be a light fill");
                break;
            default:
                Assert.Equal(1f, pixel.A);
                Assert.True(Luminance(pixel) < 0.3f, $"{pixel} should be a dark feature");
                break;
        }
    }

    /// <summary>
    /// Row 32 crosses the middle of the circle, so it passes both side edges, where at least one
    /// pixel must be partly covered. The centre pixel must still be the unchanged fill colour.
    /// </summary>
    [Fact]
    public void Edges_AreAntiAliased()
    {
        var pixels = SpriteKit.Circle(64, Fill).GetPixels();
        var row = Enumerable.Range(0, 64).Select(x => pixels.GetPixel(x, 32).A).ToArray();

        Assert.Contains(row, a => a > 0f && a < 1f);
        Assert.Equal(Fill with { A = 1f }, pixels.GetPixel(32, 32));
    }

    /// <summary>
    /// Three stripes on 60 rows are 20 rows each, so rows 5, 30 and 55 lie well inside them; the
    /// columns are 30 wide in the same way. GetPixel counts rows from the top here, whereas v in
    /// Sample counts from the bottom.
    /// </summary>
    [Fact]
    public void FlagStripes_RunFromTheTopOrFromTheLeft()
    {
        Color[] colors = [Color.Red, Color.White, Color.Blue];
        var horizontal = SpriteKit.FlagStripes(90, 60, colors).GetPixels();
        var vertical = SpriteKit.FlagStripes(90, 60, colors, vertical: true).GetPixels();

        Assert.Equal([Color.Red, Color.White, Color.Blue], new[] { 5, 30, 55 }.Select(y => horizontal.GetPixel(45, y)));
        Assert.Equal([Color.Red, Color.White, Color.Blue], new[] { 5, 45, 85 }.Select(x => vertical.GetPixel(x, 30)));
    }

    [Fact]
    public void RoundedRectangle_SlicesAtItsCornerRadius()
    {
        var sprite = SpriteKit.RoundedRectangle(64, 64, 12, Fill, Color.Black, 2);

        // The border on all four sides is the corner radius plus the outline width, 12 + 2 = 14,
        // so the stretched middle contains no part of a rounded corner.
        Assert.Equal(new System.Numerics.Vector4(14), sprite.Border);
        // Repeated calls must return the same instance, so the sprite is not drawn again each
        // time. The buffer holds four bytes per pixel.
        Assert.Same(sprite.GetPixels(), sprite.GetPixels());
        Assert.Equal(64 * 64 * 4, sprite.GetPixels().Rgba.Length);
    }

    /// <summary>
    /// The ring is designed at 64 pixels and drawn at 32, so its band shrinks from 8 to 4 pixels.
    /// At v = 0.04 the probe is about 1.3 pixels from the edge and inside the band, while the
    /// centre stays open.
    /// </summary>
    [Fact]
    public void Rasterize_AtAnotherSize_StretchesTheDesign()
    {
        var small = SpriteKit.Ring(64, 8, Fill).Rasterize(32, 32);

        Assert.Equal(32, small.Width);
        Assert.Equal(0f, small.Sample(0.5f, 0.5f).A);
        Assert.Equal(1f, small.Sample(0.5f, 0.04f).A);
    }

    /// <summary>
    /// Weights the channels as in Rec. 709. The weights add up to 1, so white gives 1, and alpha is
    /// ignored, which is why the callers check it separately.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
