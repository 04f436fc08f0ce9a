/*
 * Draws a face as stacked layers: an edge disc, a smaller face disc over it, then one or two
 * layers of dark features picked by the mood. Positions and sizes are fractions of the diameter,
 * so the drawing scales as a whole. The sprite paints layers in list order, so the discs must be
 * added before the features.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Ui.Sprites;

public static partial class SpriteKit
{
    private static readonly Color FaceYellow = Color.FromBytes(0xFF, 0xCC, 0x33);
    private static readonly Color FaceRed = Color.FromBytes(0xFF, 0x70, 0x43);
    private static readonly Color FaceEdge = Color.FromBytes(0xD9, 0x93, 0x1A);
    private static readonly Color Feature = Color.FromBytes(0x4A, 0x2C, 0x14);

    /// <summary>A round face in one of a few moods.</summary>
    public static ProceduralSprite EmojiFace(int diameter, EmojiMood mood)
    {
        var d = (float)diameter;
        var c = new Vector2(d * 0.5f);
        // Offsets run from the centre, y up: at diameter 100, At(-0.16, 0.1) is (34, 60).
        Vector2 At(float x, float y) => c + new Vector2(x, y) * d;
        var layers = new List<SpriteLayer>
        {
            new(FaceEdge, SdfShape.Circle(c, d * 0.5f)),
            new(mood == EmojiMood.Angry ? FaceRed : FaceYellow, SdfShape.Circle(c, d * 0.46f)),
        };
        var leftEye = At(-0.16f, 0.1f);
        var rightEye = At(0.16f, 0.1f);
        // Running through 270 degrees, the arc sags to 0.21 below the centre; the frown runs
        // through 90 degrees and peaks at 0.14 below.
        var smile = SdfShape.Arc(At(0f, 0.04f), d * 0.25f, d * 0.05f, 205f, 335f);
        var frown = SdfShape.Arc(At(0f, -0.34f), d * 0.2f, d * 0.05f, 40f, 140f);
        switch (mood)
        {
            case EmojiMood.Happy:
                layers.Add(new SpriteLayer(Feature, SdfShape.Circle(leftEye, d * 0.06f), SdfShape.Circle(rightEye, d * 0.06f), smile));
                break;
            case EmojiMood.Sad:
                layers.Add(new SpriteLayer(Feature, SdfShape.Circle(leftEye, d * 0.055f), SdfShape.Circle(rightEye, d * 0.055f), frown));
                break;
            case EmojiMood.Angry:
                layers.Add(new SpriteLayer(Feature,
                    SdfShape.Circle(leftEye, d * 0.055f), SdfShape.Circle(rightEye, d * 0.055f),
                    SdfShape.Capsule(At(-0.28f, 0.26f), At(-0.08f, 0.18f), d * 0.03f),
                    SdfShape.Capsule(At(0.28f, 0.26f), At(0.08f, 0.18f), d * 0.03f),
                    frown));
                break;
            case EmojiMood.Surprised:
                layers.Add(new SpriteLayer(Feature,
                    SdfShape.Circle(At(-0.16f, 0.13f), d * 0.07f), SdfShape.Circle(At(0.16f, 0.13f), d * 0.07f),
                    SdfShape.Circle(At(0f, -0.2f), d * 0.1f)));
                break;
            case EmojiMood.Laughing:
                // The clip removes the side its normal points to, so an upward normal keeps the
                // lower half disc.
                var mouth = SdfShape.Circle(At(0f, -0.04f), d * 0.28f).ClippedBy(At(0f, -0.04f), Vector2.UnitY);
                layers.Add(new SpriteLayer(Feature,
                    SdfShape.Arc(leftEye, d * 0.07f, d * 0.04f, 20f, 160f),
                    SdfShape.Arc(rightEye, d * 0.07f, d * 0.04f, 20f, 160f),
                    mouth));
                // Needs its own layer, since a layer has one colour, and must follow the mouth to
                // show on it.
                layers.Add(new SpriteLayer(Color.FromBytes(0xE8, 0x4A, 0x5F), SdfShape.Circle(At(0f, -0.27f), d * 0.1f).ClippedBy(At(0f, -0.04f), Vector2.UnitY)));
                break;
            case EmojiMood.Cool:
                // The lenses' inner edges lie 0.03 either side of the centre; the capsule bridges
                // that gap.
                layers.Add(new SpriteLayer(Feature,
                    SdfShape.Box(leftEye, new Vector2(0.13f, 0.075f) * d, d * 0.04f),
                    SdfShape.Box(rightEye, new Vector2(0.13f, 0.075f) * d, d * 0.04f),
                    SdfShape.Capsule(leftEye, rightEye, d * 0.02f),
                    smile));
                break;
            // A new mood needs its own case, or it ends here.
            default:
                throw new ArgumentOutOfRangeException(nameof(mood), mood, "Unknown mood.");
        }
        return new ProceduralSprite("Emoji" + mood, diameter, diameter, layers);
    }
}
