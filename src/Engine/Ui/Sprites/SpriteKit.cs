/*
 * Composes ready-made sprites from coloured layers of distance-field shapes. Each factory places
 * its shapes in design units, with the origin at the lower left and y up, and lists its layers
 * from back to front. ProceduralSprite then paints them in that order and rejects a width or
 * height that is not positive. Each call builds a new sprite, and rasterised pixels are kept per
 * sprite, so callers that reuse a picture should hold on to the result.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Ui.Sprites;

/// <summary>Ready-made procedural sprites: panels, discs, rings, coins, stars, a trophy, a pointing hand, flags and faces.</summary>
public static partial class SpriteKit
{
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x2E);
    private static readonly Color DarkGold = Color.FromBytes(0xC2, 0x8A, 0x10);
    private static readonly Color LightGold = Color.FromBytes(0xFF, 0xE6, 0x80);

    /// <summary>A panel with rounded corners, nine-sliced so the corners keep their radius at any size.</summary>
    public static ProceduralSprite RoundedRectangle(int width, int height, float radius, Color fill, Color? outline = null, float outlineWidth = 0f)
    {
        // Serves as both centre and half size, because the design space starts at the origin.
        var half = new Vector2(width, height) * 0.5f;
        var layers = new List<SpriteLayer>();
        var inset = 0f;
        // An outline needs both a colour and a positive width; otherwise the inset stays 0 and the
        // fill takes the whole sprite.
        if (outline is { } outlineColor && outlineWidth > 0f)
        {
            // The outline is a full box under the fill, not a band, so a translucent fill lets its
            // colour show through.
            layers.Add(new SpriteLayer(outlineColor, SdfShape.Box(half, half, radius)));
            inset = outlineWidth;
        }
        // Taking the inset off the radius too keeps both corner arcs concentric: radius 12 with a
        // width of 2 gives an inner radius of 10 and an even band. An outline wider than the
        // radius leaves square inner corners.
        layers.Add(new SpriteLayer(fill, SdfShape.Box(half, half - new Vector2(inset), MathF.Max(0f, radius - inset))));
        // The cap at half the shorter side stops opposite borders from overlapping: in a 64 x 32
        // panel, radius 12.5 plus outline 2 rounds up to 15, while radius 40 is held to 16.
        var border = MathF.Min(MathF.Ceiling(radius + inset), MathF.Min(width, height) * 0.5f);
        return new ProceduralSprite("RoundedRectangle", width, height, layers, new Vector4(border));
    }

    public static ProceduralSprite Circle(int diameter, Color color)
    {
        var c = new Vector2(diameter * 0.5f);
        return new ProceduralSprite("Circle", diameter, diameter, [new SpriteLayer(color, SdfShape.Circle(c, diameter * 0.5f))]);
    }

    /// <summary>A ring whose outer edge touches the sprite's edges.</summary>
    public static ProceduralSprite Ring(int diameter, float thickness, Color color)
    {
        var c = new Vector2(diameter * 0.5f);
        // The band is centred on its radius, so half the thickness comes off: diameter 100 and
        // thickness 10 give radius 45, covering 40 to 50.
        var ring = SdfShape.Ring(c, diameter * 0.5f - thickness * 0.5f, thickness);
        return new ProceduralSprite("Ring", diameter, diameter, [new SpriteLayer(color, ring)]);
    }

    /// <summary>A gold coin: rim, face, inner ring and an embossed star.</summary>
    public static ProceduralSprite Coin(int diameter)
    {
        var d = (float)diameter;
        var c = new Vector2(d * 0.5f);
        // The radii nest without touching: star tips at 0.22, the inner ring around 0.34, the
        // highlight around 0.38 and the face's edge at 0.42, which leaves 0.08 of rim showing.
        return new ProceduralSprite("Coin", diameter, diameter,
        [
            new SpriteLayer(DarkGold, SdfShape.Circle(c, d * 0.5f)),
            new SpriteLayer(Gold, SdfShape.Circle(c, d * 0.42f)),
            new SpriteLayer(DarkGold, SdfShape.Ring(c, d * 0.34f, d * 0.03f)),
            new SpriteLayer(LightGold, SdfShape.Polygon(StarPoints(c, d * 0.22f, d * 0.1f, 5))),
            new SpriteLayer(LightGold.WithAlpha(0.6f), SdfShape.Arc(c, d * 0.38f, d * 0.025f, 100f, 160f)),
        ]);
    }

    /// <summary>A star with <paramref name="points"/> tips; <paramref name="innerRatio"/> is the inner radius over the outer.</summary>
    public static ProceduralSprite Star(int size, Color color, int points = 5, float innerRatio = 0.45f)
    {
        // Two tips would make four corners, which the polygon's own minimum of three would let
        // through.
        if (points < 3)
            throw new ArgumentOutOfRangeException(nameof(points), points, "A star needs at least three points.");
        var c = new Vector2(size * 0.5f);
        var star = SdfShape.Polygon(StarPoints(c, size * 0.5f, size * 0.5f * innerRatio, points));
        return new ProceduralSprite("Star", size, size, [new SpriteLayer(color, star)]);
    }

    /// <summary>A trophy cup: bowl, two handles, stem and base.</summary>
    public static ProceduralSprite Cup(int size, Color? color = null)
    {
        var s = (float)size;
        var main = color ?? Gold;
        // Derived from the main colour with alpha kept, so the handles and the stem's band follow
        // a caller's colour.
        var shade = new Color(main.R * 0.75f, main.G * 0.75f, main.B * 0.75f, main.A);
        // Takes a centre and half extents as fractions of the size: at size 100, P(0.5, 0.27,
        // 0.05, 0.08) spans x 45 to 55 and y 19 to 35.
        SdfShape P(float x, float y, float hx, float hy, float r = 0f) => SdfShape.Box(new Vector2(x, y) * s, new Vector2(hx, hy) * s, r * s);
        // The circle would reach 0.88; cutting it at 0.8 gives the cup a flat top, which the rim
        // bar from 0.77 to 0.83 covers.
        var bowl = SdfShape.Circle(new Vector2(0.5f, 0.6f) * s, 0.28f * s).ClippedBy(new Vector2(0.5f, 0.8f) * s, Vector2.UnitY);
        // The handles come first so that the bowl and rim hide the parts they overlap. The right
        // one may start at -90 because arc angles are wrapped: its sweep is 180 degrees through 0.
        return new ProceduralSprite("Cup", size, size,
        [
            new SpriteLayer(shade,
                SdfShape.Arc(new Vector2(0.24f, 0.66f) * s, 0.1f * s, 0.05f * s, 90f, 270f),
                SdfShape.Arc(new Vector2(0.76f, 0.66f) * s, 0.1f * s, 0.05f * s, -90f, 90f)),
            new SpriteLayer(main, bowl, P(0.5f, 0.8f, 0.3f, 0.03f, 0.01f), P(0.5f, 0.27f, 0.05f, 0.08f), P(0.5f, 0.13f, 0.2f, 0.06f, 0.02f)),
            new SpriteLayer(shade, P(0.5f, 0.2f, 0.12f, 0.015f)),
            new SpriteLayer(Color.White.WithAlpha(0.45f), SdfShape.Capsule(new Vector2(0.38f, 0.7f) * s, new Vector2(0.36f, 0.52f) * s, 0.035f * s)),
        ]);
    }

    /// <summary>A hand pointing up with its index finger, outlined, with a sleeve cuff (for gesture hints).</summary>
    public static ProceduralSprite Hand(int size, Color? skin = null, Color? outline = null)
    {
        var s = (float)size;
        var skinColor = skin ?? Color.FromBytes(0xFF, 0xD3, 0xB0);
        var outlineColor = outline ?? Color.FromBytes(0x5A, 0x3A, 0x28);
        SdfShape[] hand =
        [
            SdfShape.Capsule(new Vector2(0.45f, 0.45f) * s, new Vector2(0.45f, 0.88f) * s, 0.075f * s),
            SdfShape.Box(new Vector2(0.52f, 0.34f) * s, new Vector2(0.2f, 0.17f) * s, 0.09f * s),
            SdfShape.Capsule(new Vector2(0.34f, 0.36f) * s, new Vector2(0.21f, 0.5f) * s, 0.065f * s),
            SdfShape.Capsule(new Vector2(0.56f, 0.48f) * s, new Vector2(0.66f, 0.48f) * s, 0.065f * s),
        ];
        // Both layers share one shape array, so moving a finger moves its outline too. The outline
        // must come before the skin, and the cuff comes last to cover the bottom edge of the palm.
        return new ProceduralSprite("Hand", size, size,
        [
            new SpriteLayer(outlineColor, hand, Grow: 0.025f * s),
            new SpriteLayer(skinColor, hand),
            new SpriteLayer(outlineColor, SdfShape.Capsule(new Vector2(0.56f, 0.41f) * s, new Vector2(0.68f, 0.41f) * s, 0.008f * s)),
            new SpriteLayer(Color.FromBytes(0x3D, 0x7E, 0xDB), SdfShape.Box(new Vector2(0.52f, 0.11f) * s, new Vector2(0.19f, 0.08f) * s, 0.02f * s)),
        ]);
    }

    /// <summary>A flag of equal stripes: from the top down, or from the left when <paramref name="vertical"/>.</summary>
    public static ProceduralSprite FlagStripes(int width, int height, IReadOnlyList<Color> stripes, bool vertical = false)
    {
        // With no stripes the loop would add no layers and the flag would be fully transparent.
        if (stripes.Count == 0)
            throw new ArgumentException("A flag needs at least one stripe.", nameof(stripes));
        var layers = new List<SpriteLayer>(stripes.Count);
        for (var i = 0; i < stripes.Count; i++)
        {
            SdfShape box;
            if (vertical)
            {
                // The cast keeps the fraction: three stripes over 100 units are 33.33 wide, where
                // integer division would leave one unit bare.
                var w = (float)width / stripes.Count;
                box = SdfShape.Box(new Vector2(w * (i + 0.5f), height * 0.5f), new Vector2(w * 0.5f, height * 0.5f));
            }
            else
            {
                var h = (float)height / stripes.Count;
                // Subtracting from the height puts the first stripe on top, as y points up: height
                // 60 with three stripes gives centres at 50, 30 and 10.
                box = SdfShape.Box(new Vector2(width * 0.5f, height - h * (i + 0.5f)), new Vector2(width * 0.5f, h * 0.5f));
            }
            layers.Add(new SpriteLayer(stripes[i], box));
        }
        return new ProceduralSprite("Flag", width, height, layers);
    }

    /// <summary>The corners of a star around <paramref name="center"/>, first tip straight up, counter-clockwise.</summary>
    public static Vector2[] StarPoints(Vector2 center, float outer, float inner, int points)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            // Tips and inner corners alternate in half-tip steps: with five points, a tip at 90
            // degrees, an inner corner at 126, the next tip at 162.
            var angle = MathF.PI * 0.5f + i * MathF.PI / points;
            var radius = i % 2 == 0 ? outer : inner;
            result[i] = center + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return result;
    }
}
