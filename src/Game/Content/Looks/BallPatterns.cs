using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Content.Looks;

/// <summary>The painted surfaces of the balls: each a colour for a direction from the ball's centre (+Z is the
/// ball's front, +Y its top), or for a texture coordinate where the ball is not round.</summary>
/// <remarks>Colours here are the final albedo; materials using these images stay white. An alpha below 1 marks
/// where the surface does not glow (only the pumpkin's carving glows).</remarks>
internal static class BallPatterns
{
    public static readonly Color BaseballLeather = new(0.96f, 0.94f, 0.88f);
    public static readonly Color BaseballStitch = new(0.86f, 0.08f, 0.1f);
    public static readonly Color BasketballOrange = new(0.93f, 0.42f, 0.1f);
    public static readonly Color BasketballLine = new(0.06f, 0.05f, 0.05f);
    public static readonly Color TennisFelt = new(0.8f, 0.93f, 0.18f);
    public static readonly Color TennisSeam = new(0.98f, 0.98f, 0.95f);
    public static readonly Color SoccerWhite = new(0.97f, 0.97f, 0.97f);
    public static readonly Color SoccerBlack = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Bone = new(0.93f, 0.89f, 0.78f);
    public static readonly Color Socket = new(0.1f, 0.07f, 0.07f);
    public static readonly Color PumpkinOrange = new(1f, 0.5f, 0.07f);
    public static readonly Color PumpkinGlow = new(1f, 0.86f, 0.32f);
    public static readonly Color FootballBrown = new(0.5f, 0.24f, 0.1f);
    public static readonly Color FootballLace = new(0.98f, 0.97f, 0.94f);

    private const float BaseballSeamLobe = 0.28f;
    private const float TennisSeamLobe = 0.3f;
    private static readonly Lazy<SeamCurve> BaseballSeam = new(() => new SeamCurve(BaseballSeamLobe));
    private static readonly Lazy<SeamCurve> TennisSeamCurve = new(() => new SeamCurve(TennisSeamLobe));

    /// <summary>The angle from the seam (radians) within which a tennis ball is painted white.</summary>
    public const float TennisSeamHalfWidth = 0.05f;

    public static Color Baseball(Vector3 d)
    {
        var (angle, along, side) = BaseballSeam.Value.Nearest(d);
        var leather = BaseballLeather * (0.95f + 0.05f * SurfaceNoise.At(d, 14f));
        if (angle < 0.014f)
            return new Color(0.8f, 0.74f, 0.68f);
        if (angle is > 0.03f and < 0.115f)
        {
            // Stitches lean one way on one side of the seam and the other way on the other, making the V rows.
            var phase = along * 64f + side * (angle - 0.03f) * 6f;
            if (phase - MathF.Floor(phase) < 0.5f)
                return BaseballStitch;
        }
        return leather with { A = 1f };
    }

    public static Color Tennis(Vector3 d)
    {
        var (angle, _, _) = TennisSeamCurve.Value.Nearest(d);
        var fuzz = 0.88f + 0.12f * SurfaceNoise.At(d, 22f);
        var felt = TennisFelt * fuzz;
        var white = Smooth(TennisSeamHalfWidth + 0.008f, TennisSeamHalfWidth - 0.008f, angle);
        return Color.Lerp(felt, TennisSeam, white) with { A = 1f };
    }

    public static Color Basketball(Vector3 d)
    {
        const float half = 0.032f;
        var line = MathF.Min(MathF.Min(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Abs(MathF.Abs(d.Z) - 0.7f));
        var pebble = 0.86f + 0.14f * SurfaceNoise.At(d, 40f);
        var ink = Smooth(half + 0.006f, half - 0.006f, line);
        return Color.Lerp(BasketballOrange * pebble, BasketballLine, ink) with { A = 1f };
    }

    /// <summary>Black pentagons on white hexagons, with grey seams between the panels.</summary>
    public static Color Soccer(Vector3 d)
    {
        var depth = SoccerPattern.PentagonDepth(d);
        if (depth > 0f)
            return SoccerBlack;
        if (depth > -0.012f || SoccerPattern.HexagonSeamDistance(d) < 0.009f)
            return new Color(0.6f, 0.6f, 0.62f);
        return (SoccerWhite * (0.96f + 0.04f * SurfaceNoise.At(d, 10f))) with { A = 1f };
    }

    public static Color Skull(Vector3 d)
    {
        var bone = Bone * (0.9f + 0.1f * SurfaceNoise.At(d, 9f));
        if (d.Z < 0.35f)
            return bone with { A = 1f };
        // Features are drawn on the plane touching the front of the skull.
        var x = d.X / d.Z;
        var y = d.Y / d.Z;
        var eye = MathF.Min(Ellipse(x - 0.37f, y - 0.1f, 0.27f, 0.24f), Ellipse(x + 0.37f, y - 0.1f, 0.27f, 0.24f));
        if (eye < 1f)
            return Color.Lerp(Socket, bone * 0.55f, MathF.Max(0f, eye - 0.75f) * 4f) with { A = 1f };
        var noseTop = -0.12f;
        var noseBottom = -0.32f;
        if (y < noseTop && y > noseBottom && MathF.Abs(x) < (y - noseBottom) * 0.45f)
            return Socket;
        if (y is < -0.42f and > -0.66f && MathF.Abs(x) < 0.36f)
        {
            var gap = MathF.Abs(x / 0.09f - MathF.Round(x / 0.09f)) < 0.12f;
            var bite = MathF.Abs(y + 0.54f) < 0.018f;
            return gap || bite ? Socket : Bone with { A = 1f };
        }
        return bone with { A = 1f };
    }

    public static Color Pumpkin(Vector3 d)
    {
        var around = MathF.Atan2(d.Z, d.X);
        var rib = 0.5f + 0.5f * MathF.Cos(8f * around);
        var shade = 0.72f + 0.28f * MathF.Sqrt(rib);
        var skin = PumpkinOrange * (shade * (0.93f + 0.07f * SurfaceNoise.At(d, 12f)));
        skin = skin with { A = 0f };
        if (d.Z < 0.4f)
            return skin;
        var x = d.X / d.Z;
        var y = d.Y / d.Z;
        if (PumpkinFace(x, y))
            return PumpkinGlow;
        const float rim = 0.035f;
        if (PumpkinFace(x + rim, y) || PumpkinFace(x - rim, y) || PumpkinFace(x, y + rim) || PumpkinFace(x, y - rim))
            return new Color(0.55f, 0.24f, 0.03f, 0f);
        return skin;
    }

    /// <summary>The football's leather: <paramref name="around"/> runs around the long axis (0.75 on top),
    /// <paramref name="along"/> from one tip (0) to the other (1).</summary>
    public static Color Football(float around, float along)
    {
        var top = MathF.Abs(around - 0.75f);
        var leather = FootballBrown * (0.86f + 0.14f * SurfaceNoise.At(new Vector3(around * 9f, along * 5f, 0f), 3f));
        leather = leather with { A = 1f };
        if (along is > 0.33f and < 0.67f)
        {
            if (top < 0.012f)
                return FootballLace;
            var stitch = (along - 0.35f) / 0.0425f;
            if (top < 0.05f && stitch > 0f && stitch < 7.5f && stitch - MathF.Floor(stitch) < 0.45f)
                return FootballLace;
        }
        if (MathF.Abs(along - 0.22f) < 0.018f || MathF.Abs(along - 0.78f) < 0.018f)
            return FootballLace;
        var panel = around * 4f;
        if (MathF.Abs(panel - MathF.Round(panel)) < 0.02f)
            return (leather * 0.55f) with { A = 1f };
        return leather;
    }

    /// <summary>Paints a sphere texture: each pixel takes the colour in the direction its texture coordinate maps to.</summary>
    public static TextureImage PaintSphere(string name, Func<Vector3, Color> pattern, int width = 512, int height = 256) =>
        TextureImage.Paint(name, width, height, (u, v) => pattern(MeshShapes.SphereDirection(u, v)));

    private static bool PumpkinFace(float x, float y)
    {
        // Two triangular eyes, a small triangular nose and a wide grin with two teeth.
        if (Triangle(MathF.Abs(x) - 0.34f, y - 0.14f, 0.17f, 0.2f))
            return true;
        if (Triangle(x, y + 0.03f, 0.09f, 0.12f))
            return true;
        if (MathF.Abs(x) < 0.6f)
        {
            var lower = -0.52f + 0.55f * x * x;
            var upper = -0.24f + 0.3f * x * x;
            if (y > lower && y < upper)
            {
                var tooth = MathF.Abs(MathF.Abs(x) - 0.2f) < 0.06f && y > upper - 0.1f;
                var lowerTooth = MathF.Abs(x) < 0.06f && y < lower + 0.09f;
                return !tooth && !lowerTooth;
            }
        }
        return false;
    }

    /// <summary>Inside an upright isosceles triangle centred at the origin, <paramref name="halfBase"/> wide each side of
    /// its middle and <paramref name="height"/> tall.</summary>
    private static bool Triangle(float x, float y, float halfBase, float height)
    {
        var t = (y + height * 0.5f) / height;
        return t is > 0f and < 1f && MathF.Abs(x) < halfBase * (1f - t);
    }

    private static float Ellipse(float x, float y, float rx, float ry) => MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
