/*
 * Builds the game's icons and skin pictures from signed-distance shapes stacked in layers, where a
 * later layer covers an earlier one. The shared pictures sit in lazy fields behind read-only
 * properties, so each is made on first read and the same instance is returned from then on. Ball
 * and SkinBust take colours from the caller and build a new sprite per call, so a caller that
 * wants to reuse one must keep it. Positions are fractions of the sprite size multiplied up to
 * pixels, with y pointing up and angles in degrees counted anticlockwise from the right.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui.Sprites;

namespace Game.Ui.Scene;

/// <summary>The game's own pictures, drawn from shapes: ball, rays, glow, skin busts, prompt icons.</summary>
public static class GameSprites
{
    /// <summary>
    /// Lazy with only a factory runs it once even when several threads ask together, and it also
    /// keeps an exception: if the factory throws, later reads throw the same one again. Palette
    /// colours are read inside the factory, so they are picked up at first use and then stay fixed
    /// in the sprite.
    /// </summary>
    private static readonly Lazy<ProceduralSprite> LazyBall = new(() => Ball(256, UiPalette.Away, Color.FromBytes(0xFF, 0xE0, 0xB0)));
    private static readonly Lazy<ProceduralSprite> LazyRays = new(() => MakeRays(512));
    private static readonly Lazy<ProceduralSprite> LazyGlow = new(() => MakeGlow(256));
    private static readonly Lazy<ProceduralSprite> LazyCoin = new(() => SpriteKit.Coin(128));
    private static readonly Lazy<ProceduralSprite> LazyBigCoin = new(() => SpriteKit.Coin(192));
    private static readonly Lazy<ProceduralSprite> LazyVideo = new(() => MakeVideo(128));
    private static readonly Lazy<ProceduralSprite> LazyNoSignal = new(() => MakeNoSignal(256));
    private static readonly Lazy<ProceduralSprite> LazyShield = new(() => MakeShield(256));
    private static readonly Lazy<ProceduralSprite> LazyUpdate = new(() => MakeUpdate(256));
    /// <summary>
    /// Plain white, so multiplying it by a tint gives exactly that tint.
    /// </summary>
    private static readonly Lazy<ProceduralSprite> LazyDisc = new(() => SpriteKit.Circle(128, Color.White));
    private static readonly Lazy<ProceduralSprite> LazyRing = new(() => SpriteKit.Ring(160, 14, Color.White));

    public static ProceduralSprite BallIcon => LazyBall.Value;

    public static ProceduralSprite Rays => LazyRays.Value;

    public static ProceduralSprite Glow => LazyGlow.Value;

    public static ProceduralSprite Coin => LazyCoin.Value;

    public static ProceduralSprite BigCoin => LazyBigCoin.Value;

    public static ProceduralSprite Video => LazyVideo.Value;

    public static ProceduralSprite NoSignal => LazyNoSignal.Value;

    public static ProceduralSprite Shield => LazyShield.Value;

    public static ProceduralSprite Update => LazyUpdate.Value;

    public static ProceduralSprite Disc => LazyDisc.Value;

    public static ProceduralSprite SpinnerRing => LazyRing.Value;

    /// <summary>A dodgeball: a disc in the ball's colour with two curved seams and a highlight.</summary>
    public static ProceduralSprite Ball(int size, Color color, Color seam)
    {
        var s = (float)size;
        var c = new Vector2(s * 0.5f);
        // Keeps 72% of each colour channel, which gives a rim shade that follows whatever ball
        // colour is passed.
        var dark = new Color(color.R * 0.72f, color.G * 0.72f, color.B * 0.72f);
        // The coloured disc is smaller and shifted up and left by 0.02 of the size, so the dark
        // rim is thickest at the lower right. Each seam belongs to a circle centred outside the
        // sprite: the left one has its centre at x = -0.05 and radius 0.5, so it bulges to x =
        // 0.45, and the right one mirrors it to 0.55.
        return new ProceduralSprite("Ball", size, size,
        [
            new SpriteLayer(dark, SdfShape.Circle(c, s * 0.5f)),
            new SpriteLayer(color, SdfShape.Circle(c + new Vector2(-0.02f, 0.02f) * s, s * 0.45f)),
            new SpriteLayer(seam,
                SdfShape.Arc(c + new Vector2(-0.55f, 0f) * s, s * 0.5f, s * 0.035f, -50f, 50f),
                SdfShape.Arc(c + new Vector2(0.55f, 0f) * s, s * 0.5f, s * 0.035f, 130f, 230f)),
            new SpriteLayer(Color.White.WithAlpha(0.55f), SdfShape.Arc(c, s * 0.36f, s * 0.05f, 105f, 160f)),
        ]);
    }

    /// <summary>Soft light rays around a centre, for the victory emoji.</summary>
    private static ProceduralSprite MakeRays(int size)
    {
        var c = new Vector2(size * 0.5f);
        var rays = new List<SdfShape>();
        const int count = 12;
        for (var i = 0; i < count; i++)
        {
            // Angles are in radians here. Each ray starts 2π/12 (30°) after the last and is
            // 0.9π/12 (13.5°) wide, so ray 0 covers 0° to 13.5°, ray 1 covers 30° to 43.5°, and a
            // gap of 16.5° lies between them.
            var a0 = (i * 2f) * MathF.PI / count;
            var a1 = (i * 2f + 0.9f) * MathF.PI / count;
            var r = size * 0.5f;
            rays.Add(SdfShape.Polygon([c, c + r * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + r * new Vector2(MathF.Cos(a1), MathF.Sin(a1))]));
        }
        return new ProceduralSprite("Rays", size, size,
        [
            new SpriteLayer(Color.FromBytes(0xFF, 0xF0, 0xB0).WithAlpha(0.35f), rays, [SdfShape.Circle(c, size * 0.12f)]),
            new SpriteLayer(Color.FromBytes(0xFF, 0xF4, 0xC8).WithAlpha(0.25f), SdfShape.Circle(c, size * 0.3f)),
        ]);
    }

    /// <summary>A round glow fading outward in rings.</summary>
    private static ProceduralSprite MakeGlow(int size)
    {
        var c = new Vector2(size * 0.5f);
        var layers = new List<SpriteLayer>();
        // The six discs shrink from radius 0.5 to 0.2 of the size in steps of 0.06 and overlap at
        // the centre. With ordinary alpha blending the opacity grows from 0.12 at the rim to 1 -
        // 0.88^6, about 0.54, in the middle, so changing the count or the alpha changes both
        // brightness and falloff.
        for (var i = 0; i < 6; i++)
            layers.Add(new SpriteLayer(Color.White.WithAlpha(0.12f), SdfShape.Circle(c, size * (0.5f - i * 0.06f))));
        return new ProceduralSprite("Glow", size, size, layers);
    }

    private static ProceduralSprite MakeVideo(int size)
    {
        var s = (float)size;
        // The box size is given as half extents, so the body ends at x = 0.4 + 0.3 = 0.7. The
        // triangle's tip at 0.68 lies inside it, which joins the two without a gap.
        return new ProceduralSprite("Video", size, size,
        [
            new SpriteLayer(Color.White, SdfShape.Box(new Vector2(0.4f, 0.5f) * s, new Vector2(0.3f, 0.22f) * s, 0.06f * s)),
            new SpriteLayer(Color.White, SdfShape.Polygon([new Vector2(0.68f, 0.5f) * s, new Vector2(0.95f, 0.72f) * s, new Vector2(0.95f, 0.28f) * s])),
        ]);
    }

    /// <summary>Signal arcs crossed out: no connection.</summary>
    private static ProceduralSprite MakeNoSignal(int size)
    {
        var s = (float)size;
        var c = new Vector2(0.5f, 0.28f) * s;
        // The arcs share the dot's centre and grow by 0.14 in radius, each spanning the 90° around
        // straight up. The slash is painted twice along one line: the wider card-coloured stroke
        // leaves a margin of 0.035 of the size (about 9 pixels at 256) on both sides of the red
        // one. That margin is paint rather than a hole, so it blends in only on a background of
        // the card colour.
        return new ProceduralSprite("NoSignal", size, size,
        [
            new SpriteLayer(UiPalette.InkSoft,
                SdfShape.Circle(c, 0.06f * s),
                SdfShape.Arc(c, 0.2f * s, 0.06f * s, 45f, 135f),
                SdfShape.Arc(c, 0.34f * s, 0.06f * s, 45f, 135f),
                SdfShape.Arc(c, 0.48f * s, 0.06f * s, 45f, 135f)),
            new SpriteLayer(UiPalette.Card, SdfShape.Capsule(new Vector2(0.2f, 0.85f) * s, new Vector2(0.8f, 0.12f) * s, 0.075f * s)),
            new SpriteLayer(UiPalette.Danger, SdfShape.Capsule(new Vector2(0.2f, 0.85f) * s, new Vector2(0.8f, 0.12f) * s, 0.04f * s)),
        ]);
    }

    /// <summary>A shield with a check mark: the tracking prompt's emblem.</summary>
    private static ProceduralSprite MakeShield(int size)
    {
        var s = (float)size;
        Vector2 P(float x, float y) => new Vector2(x, y) * s;
        // One outline serves both shield layers, so the border and the face cannot drift apart.
        // Its point is at y = 0.04, which leaves 0.01 of the size below it once the border has
        // grown by 0.03.
        SdfShape[] shield = [SdfShape.Polygon([P(0.5f, 0.04f), P(0.86f, 0.3f), P(0.86f, 0.82f), P(0.5f, 0.94f), P(0.14f, 0.82f), P(0.14f, 0.3f)])];
        return new ProceduralSprite("Shield", size, size,
        [
            new SpriteLayer(UiPalette.PrimaryDark, shield, Grow: 0.03f * s),
            new SpriteLayer(UiPalette.Primary, shield),
            new SpriteLayer(Color.White, SdfShape.Capsule(P(0.32f, 0.52f), P(0.45f, 0.38f), 0.045f * s), SdfShape.Capsule(P(0.45f, 0.38f), P(0.7f, 0.66f), 0.045f * s)),
        ]);
    }

    /// <summary>A download arrow in a disc: the update prompt's emblem.</summary>
    private static ProceduralSprite MakeUpdate(int size)
    {
        var s = (float)size;
        Vector2 P(float x, float y) => new Vector2(x, y) * s;
        // The tip at y = 0.2 is the lowest point, so the arrow points down. The stem ends at 0.58
        // - 0.2 = 0.38, below the head's base at 0.42, and this overlap keeps the two parts
        // joined.
        return new ProceduralSprite("Update", size, size,
        [
            new SpriteLayer(UiPalette.Positive, SdfShape.Circle(P(0.5f, 0.5f), 0.48f * s)),
            new SpriteLayer(Color.White,
                SdfShape.Box(P(0.5f, 0.58f), new Vector2(0.07f, 0.2f) * s, 0.03f * s),
                SdfShape.Polygon([P(0.28f, 0.42f), P(0.72f, 0.42f), P(0.5f, 0.2f)])),
        ]);
    }

    /// <summary>A character's bust in a skin's colours: body, head and a mark that tells the skins apart.</summary>
    public static ProceduralSprite SkinBust(int size, Color body, Color head, Color accent, int pattern)
    {
        var s = (float)size;
        Vector2 P(float x, float y) => new Vector2(x, y) * s;
        // The body reaches up to 0.18 + 0.2 = 0.38, exactly where the head's circle begins (0.58 -
        // 0.2). Moving or resizing one without the other opens a gap or an overlap at the neck.
        var bodyShape = SdfShape.Box(P(0.5f, 0.18f), new Vector2(0.3f, 0.2f) * s, 0.14f * s);
        var headShape = SdfShape.Circle(P(0.5f, 0.58f), 0.2f * s);
        // Order matters: the grown translucent silhouette goes first so that only its edge shows,
        // then body, head and face. Body and head share the silhouette layer, so it is one shape
        // with one opacity.
        var layers = new List<SpriteLayer>
        {
            new(new Color(0f, 0f, 0f, 0.25f), [bodyShape, headShape], Grow: 0.02f * s),
            new(body, bodyShape),
            new(head, headShape),
            new(UiPalette.Ink, SdfShape.Circle(P(0.43f, 0.6f), 0.025f * s), SdfShape.Circle(P(0.57f, 0.6f), 0.025f * s),
                SdfShape.Arc(P(0.5f, 0.56f), 0.07f * s, 0.018f * s, 215f, 325f)),
        };
        // Six marks repeat, so pattern 6 draws the same mark as 0 and pattern 7 the same as 1. A
        // remainder of 5 lands in the default branch, and so does a negative one, for example -1.
        // The mark is added after the face and therefore covers what it overlaps.
        switch (pattern % 6)
        {
            case 0:
                // The cut at y = 0.68 lies above the eyes, which are centred at 0.6.
                layers.Add(new SpriteLayer(accent, SdfShape.Circle(P(0.5f, 0.71f), 0.2f * s).ClippedBy(P(0.5f, 0.68f), -Vector2.UnitY)));
                break;
            case 1:
                // The stripe has the body's own half width of 0.3, so it runs from side to side.
                layers.Add(new SpriteLayer(accent, SdfShape.Box(P(0.5f, 0.2f), new Vector2(0.3f, 0.05f) * s)));
                break;
            case 2:
                layers.Add(new SpriteLayer(accent, SdfShape.Polygon([P(0.34f, 0.72f), P(0.66f, 0.72f), P(0.5f, 0.95f)])));
                break;
            case 3:
                // The band spans x 0.34 to 0.66 and y 0.555 to 0.645, so it hides both eyes
                // completely.
                layers.Add(new SpriteLayer(accent, SdfShape.Box(P(0.5f, 0.6f), new Vector2(0.16f, 0.045f) * s, 0.04f * s)));
                break;
            case 4:
                layers.Add(new SpriteLayer(accent, SdfShape.Polygon(SpriteKit.StarPoints(P(0.5f, 0.2f), 0.1f * s, 0.045f * s, 5))));
                break;
            default:
                layers.Add(new SpriteLayer(accent, SdfShape.Ring(P(0.5f, 0.58f), 0.26f * s, 0.035f * s).ClippedBy(P(0.5f, 0.66f), -Vector2.UnitY)));
                break;
        }
        // The name carries the pattern before the remainder is taken, so patterns 0 and 6 share a
        // mark but not a name.
        return new ProceduralSprite("Skin" + pattern, size, size, layers);
    }
}
