/*
 * Draws the league table's flags from simple shapes at run time and keeps them in one shared
 * container. The container is built on first use: Build maps each code to a sprite made by a
 * helper, either a general one for stripes, discs and Nordic crosses, or one written for a single
 * flag. Helpers stack layers from back to front, normally starting with Field as the background.
 * Coordinates are pixels with y pointing up.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui.Sprites;

namespace Game.Ui.Leaderboard;

/// <summary>The flags the league table can show, drawn from shapes: one per country code, the player's "row" and a default.</summary>
public static class CountryFlags
{
    /// <summary>
    /// Most shapes are fractions of Width and Height, but the star dots, maple stalk, globe lines
    /// and question mark use some fixed pixel sizes, which do not follow a change here.
    /// </summary>
    public const int Width = 96;
    public const int Height = 64;

    /// <summary>
    /// Lazy runs Build once, even if several threads ask first, so every table shares the same
    /// sprites.
    /// </summary>
    private static readonly Lazy<CountryFlagsContainer> LazyContainer = new(Build);

    /// <summary>
    /// Splits 0xRRGGBB by shifting and keeping the low byte: 0xFFCE00 gives FF, then CE from FFCE,
    /// then 00.
    /// </summary>
    private static Color C(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>The flag map shared by every table.</summary>
    public static CountryFlagsContainer Container => LazyContainer.Value;

    /// <summary>Every country code with a drawn flag (lower case), the player's "row" among them.</summary>
    public static IReadOnlyCollection<string> Codes => Container.Flags.Keys;

    private static CountryFlagsContainer Build()
    {
        // For Stripes, true means vertical bands as in fr and false horizontal ones as in de. Keys
        // are lower case.
        var flags = new CountryFlagsDictionary
        {
            ["de"] = Stripes(false, 0x000000, 0xDD0000, 0xFFCE00),
            ["fr"] = Stripes(true, 0x0055A4, 0xFFFFFF, 0xEF4135),
            ["it"] = Stripes(true, 0x009246, 0xFFFFFF, 0xCE2B37),
            ["nl"] = Stripes(false, 0xAE1C28, 0xFFFFFF, 0x21468B),
            ["ru"] = Stripes(false, 0xFFFFFF, 0x0039A6, 0xD52B1E),
            ["be"] = Stripes(true, 0x000000, 0xFDDA24, 0xEF3340),
            ["ie"] = Stripes(true, 0x169B62, 0xFFFFFF, 0xFF883E),
            ["at"] = Stripes(false, 0xED2939, 0xFFFFFF, 0xED2939),
            ["pl"] = Stripes(false, 0xFFFFFF, 0xDC143C),
            ["ua"] = Stripes(false, 0x0057B7, 0xFFD700),
            ["id"] = Stripes(false, 0xCE1126, 0xFFFFFF),
            ["ee"] = Stripes(false, 0x0072CE, 0x000000, 0xFFFFFF),
            ["lt"] = Stripes(false, 0xFDB913, 0x006A44, 0xC1272D),
            ["hu"] = Stripes(false, 0xCE2939, 0xFFFFFF, 0x477050),
            ["ro"] = Stripes(true, 0x002B7F, 0xFCD116, 0xCE1126),
            ["ng"] = Stripes(true, 0x008751, 0xFFFFFF, 0x008751),
            ["td"] = Stripes(true, 0x002664, 0xFECB00, 0xC60C30),
            ["jp"] = Disc(0xFFFFFF, 0xBC002D, 0.5f),
            ["bd"] = Disc(0x006A4E, 0xF42A41, 0.45f),
            ["se"] = NordicCross(0x006AA7, 0xFECC00, null),
            ["fi"] = NordicCross(0xFFFFFF, 0x002F6C, null),
            ["dk"] = NordicCross(0xC8102E, 0xFFFFFF, null),
            ["no"] = NordicCross(0xBA0C2F, 0xFFFFFF, 0x00205B),
            ["ch"] = SwissCross(),
            ["tr"] = Crescent(),
            ["us"] = StarsAndStripes(),
            ["br"] = Diamond(),
            ["ca"] = MapleLike(),
            [LeaderboardDatabase.PlayerFlagCode] = Globe(),
        };
        return new CountryFlagsContainer(Unknown(), flags);
    }

    private static ProceduralSprite Stripes(bool vertical, params uint[] colours) =>
        SpriteKit.FlagStripes(Width, Height, colours.Select(C).ToArray(), vertical);

    /// <summary>
    /// Box takes a centre and half extents; both are (48, 32) here, which covers the full 96 by 64
    /// picture.
    /// </summary>
    private static SdfShape Field() => SdfShape.Box(new Vector2(Width, Height) * 0.5f, new Vector2(Width, Height) * 0.5f);

    /// <summary>
    /// The disc's radius is 19.2. An xFraction of 0.5 centres it, while 0.45 puts it at x 43.2,
    /// slightly left of the middle.
    /// </summary>
    private static ProceduralSprite Disc(uint field, uint disc, float xFraction) => new("Flag", Width, Height,
    [
        new SpriteLayer(C(field), Field()),
        new SpriteLayer(C(disc), SdfShape.Circle(new Vector2(Width * xFraction, Height * 0.5f), Height * 0.3f)),
    ]);

    private static ProceduralSprite NordicCross(uint field, uint cross, uint? inner)
    {
        // The upright sits left of the middle, at x 34.56.
        var x = Width * 0.36f;
        var layers = new List<SpriteLayer>
        {
            new(C(field), Field()),
            new(C(cross),
                SdfShape.Box(new Vector2(x, Height * 0.5f), new Vector2(Height * 0.1f, Height * 0.5f)),
                SdfShape.Box(new Vector2(Width * 0.5f, Height * 0.5f), new Vector2(Width * 0.5f, Height * 0.1f))),
        };
        // Added last so that it lies on top of the cross. Its bars are 6.4 thick against 12.8,
        // leaving 3.2 of the cross colour on either side; null leaves a two-colour flag.
        if (inner is { } colour)
        {
            layers.Add(new SpriteLayer(C(colour),
                SdfShape.Box(new Vector2(x, Height * 0.5f), new Vector2(Height * 0.05f, Height * 0.5f)),
                SdfShape.Box(new Vector2(Width * 0.5f, Height * 0.5f), new Vector2(Width * 0.5f, Height * 0.05f))));
        }
        return new ProceduralSprite("Flag", Width, Height, layers);
    }

    private static ProceduralSprite SwissCross()
    {
        // Two bars, 38.4 long and 11.52 thick, share this centre and merge into a plus in one
        // layer.
        var c = new Vector2(Width, Height) * 0.5f;
        return new ProceduralSprite("Flag", Width, Height,
        [
            new SpriteLayer(C(0xDA291C), Field()),
            new SpriteLayer(Color.White, SdfShape.Box(c, new Vector2(Height * 0.3f, Height * 0.09f)), SdfShape.Box(c, new Vector2(Height * 0.09f, Height * 0.3f))),
        ]);
    }

    private static ProceduralSprite Crescent()
    {
        // The second shape list is cut out of the first. The outer circle spans x 21.76 to 55.04
        // and the cut 29.44 to 56.32, so the crescent is 7.68 thick on the left and open on the
        // right, where the star sits.
        var c = new Vector2(Width * 0.4f, Height * 0.5f);
        return new ProceduralSprite("Flag", Width, Height,
        [
            new SpriteLayer(C(0xE30A17), Field()),
            new SpriteLayer(Color.White, [SdfShape.Circle(c, Height * 0.26f)], [SdfShape.Circle(c + new Vector2(Height * 0.07f, 0f), Height * 0.21f)]),
            new SpriteLayer(Color.White, SdfShape.Polygon(SpriteKit.StarPoints(new Vector2(Width * 0.62f, Height * 0.5f), Height * 0.1f, Height * 0.045f, 5))),
        ]);
    }

    private static ProceduralSprite StarsAndStripes()
    {
        var layers = new List<SpriteLayer> { new(Color.White, Field()) };
        // The float divisor matters: integer division would give 9 and leave a pixel row over,
        // instead of seven bands of about 9.14.
        var stripe = Height / 7f;
        var red = new List<SdfShape>();
        // Steps by two, so bands 0, 2, 4 and 6 are red and the white field shows between them.
        // Subtracting from Height counts the bands from the top.
        for (var i = 0; i < 7; i += 2)
            red.Add(SdfShape.Box(new Vector2(Width * 0.5f, Height - stripe * (i + 0.5f)), new Vector2(Width * 0.5f, stripe * 0.5f)));
        layers.Add(new SpriteLayer(C(0xB22234), red));
        // Covers the left 38.4 pixels and the top four bands, so it must come after the red layer
        // and before the stars.
        layers.Add(new SpriteLayer(C(0x3C3B6E), SdfShape.Box(new Vector2(Width * 0.2f, Height - stripe * 2f), new Vector2(Width * 0.2f, stripe * 2f))));
        var stars = new List<SdfShape>();
        for (var row = 0; row < 3; row++)
        {
            // Twelve dots, at x 4.8 to 33.6 and 0.7, 2 and 3.3 bands below the top, which keeps
            // them all inside the blue corner.
            for (var col = 0; col < 4; col++)
                stars.Add(SdfShape.Circle(new Vector2(Width * (0.05f + col * 0.1f), Height - stripe * (0.7f + row * 1.3f)), 1.6f));
        }
        layers.Add(new SpriteLayer(Color.White, stars));
        return new ProceduralSprite("Flag", Width, Height, layers);
    }

    private static ProceduralSprite Diamond()
    {
        var c = new Vector2(Width, Height) * 0.5f;
        return new ProceduralSprite("Flag", Width, Height,
        [
            new SpriteLayer(C(0x009C3B), Field()),
            new SpriteLayer(C(0xFFDF00), SdfShape.Polygon([c + new Vector2(0, Height * 0.42f), c + new Vector2(-Width * 0.42f, 0), c + new Vector2(0, -Height * 0.42f), c + new Vector2(Width * 0.42f, 0)])),
            new SpriteLayer(C(0x002776), SdfShape.Circle(c, Height * 0.22f)),
        ]);
    }

    private static ProceduralSprite MapleLike()
    {
        var c = new Vector2(Width, Height) * 0.5f;
        return new ProceduralSprite("Flag", Width, Height,
        [
            new SpriteLayer(Color.White, Field()),
            new SpriteLayer(C(0xD80621),
                SdfShape.Box(new Vector2(Width * 0.125f, Height * 0.5f), new Vector2(Width * 0.125f, Height * 0.5f)),
                SdfShape.Box(new Vector2(Width * 0.875f, Height * 0.5f), new Vector2(Width * 0.125f, Height * 0.5f)),
                SdfShape.Polygon(SpriteKit.StarPoints(c, Height * 0.3f, Height * 0.3f * 0.55f, 7)),
                SdfShape.Box(c - new Vector2(0, Height * 0.25f), new Vector2(1.5f, Height * 0.12f))),
        ]);
    }

    /// <summary>The player's flag: the world.</summary>
    private static ProceduralSprite Globe()
    {
        var c = new Vector2(Width, Height) * 0.5f;
        // The land circles are placed and sized by this radius; the farther one reaches about 0.81
        // of it, so the land stays inside the disc.
        var r = Height * 0.38f;
        return new ProceduralSprite("Flag", Width, Height,
        [
            new SpriteLayer(C(0x1C55B8), Field()),
            new SpriteLayer(C(0x7FD1FF), SdfShape.Circle(c, r)),
            new SpriteLayer(C(0x2FAE60),
                SdfShape.Circle(c + new Vector2(-r * 0.35f, r * 0.3f), r * 0.35f),
                SdfShape.Circle(c + new Vector2(r * 0.4f, -r * 0.25f), r * 0.3f)),
            new SpriteLayer(Color.White.WithAlpha(0.8f), SdfShape.Ring(c, r, 2.5f), SdfShape.Box(c, new Vector2(r, 1f))),
        ]);
    }

    /// <summary>For a code with no flag: a grey field with a question mark's dot and hook.</summary>
    private static ProceduralSprite Unknown()
    {
        // The arc covers 270 degrees, and the open quarter makes it read as a hook. It is centred
        // 7.68 above the middle, with the dot 19.2 below.
        var c = new Vector2(Width, Height) * 0.5f;
        return new ProceduralSprite("Flag", Width, Height,
        [
            new SpriteLayer(C(0x9AA3B5), Field()),
            new SpriteLayer(Color.White, SdfShape.Arc(c + new Vector2(0, Height * 0.12f), Height * 0.15f, 5f, -90f, 180f),
                SdfShape.Circle(c - new Vector2(0, Height * 0.3f), 3.5f)),
        ]);
    }
}
