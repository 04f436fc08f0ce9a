using System.Numerics;
using Engine.Mathematics;
using Engine.Ui.Sprites;

namespace Game.Ui;

/// <summary>The pictures of the <see cref="FakeCursor"/>, drawn from shapes, each with the hot spot the pointer sits on.</summary>
public static class FakeCursorPictures
{
    public const int PictureSize = 96;

    private static readonly Color Ink = Color.FromBytes(0x1C, 0x1F, 0x2B);
    private static readonly Color Skin = Color.FromBytes(0xFF, 0xD3, 0xB0);
    private static readonly Color SkinOutline = Color.FromBytes(0x5A, 0x3A, 0x28);

    /// <summary>The pictures in the order K and L step through them: arrow, open hand, pointing finger, touch ring.</summary>
    public static IReadOnlyList<(ProceduralSprite Sprite, Vector2 HotSpot)> All { get; } =
    [
        (Arrow(PictureSize), ArrowHotSpot),
        (OpenHand(PictureSize), new Vector2(0.5f, 0.62f)),
        (SpriteKit.Hand(PictureSize, Skin, SkinOutline), new Vector2(0.45f, 0.95f)),
        (TouchRing(PictureSize), new Vector2(0.5f, 0.5f)),
    ];

    /// <summary>Where the arrow's tip is, as a fraction of the picture (x right, y up).</summary>
    public static Vector2 ArrowHotSpot => new(0.14f, 0.92f);

    /// <summary>The classic pointer: a white arrow with a dark outline and a soft drop shadow.</summary>
    public static ProceduralSprite Arrow(int size)
    {
        var s = (float)size;
        // Drawn downward from the tip in a unit box, then turned into y-up design units.
        Vector2[] outline =
        [
            new(0f, 0f), new(0f, 0.78f), new(0.2f, 0.61f), new(0.33f, 0.9f), new(0.45f, 0.85f), new(0.32f, 0.56f), new(0.57f, 0.56f),
        ];
        Vector2[] Place(Vector2 offset) => outline
            .Select(p => (ArrowHotSpot + new Vector2(p.X, -p.Y) * 0.8f + offset) * s)
            .ToArray();
        var arrow = SdfShape.Polygon(Place(Vector2.Zero));
        var shadow = SdfShape.Polygon(Place(new Vector2(0.03f, -0.03f)));
        return new ProceduralSprite("CursorArrow", size, size,
        [
            new SpriteLayer(Color.Black.WithAlpha(0.3f), [shadow], Grow: 0.04f * s),
            new SpriteLayer(Ink, [arrow], Grow: 0.035f * s),
            new SpriteLayer(Color.White, arrow),
        ]);
    }

    /// <summary>An open hand, palm towards the viewer, as a grab pointer.</summary>
    public static ProceduralSprite OpenHand(int size)
    {
        var s = (float)size;
        SdfShape Finger(float x, float top, float radius) =>
            SdfShape.Capsule(new Vector2(x, 0.45f) * s, new Vector2(x, top) * s, radius * s);
        SdfShape[] hand =
        [
            SdfShape.Box(new Vector2(0.5f, 0.4f) * s, new Vector2(0.2f, 0.2f) * s, 0.1f * s),
            Finger(0.35f, 0.8f, 0.055f),
            Finger(0.46f, 0.88f, 0.058f),
            Finger(0.57f, 0.85f, 0.056f),
            Finger(0.67f, 0.74f, 0.05f),
            SdfShape.Capsule(new Vector2(0.36f, 0.34f) * s, new Vector2(0.16f, 0.52f) * s, 0.06f * s),
        ];
        return new ProceduralSprite("CursorOpenHand", size, size,
        [
            new SpriteLayer(SkinOutline, hand, Grow: 0.03f * s),
            new SpriteLayer(Skin, hand),
            new SpriteLayer(SkinOutline.WithAlpha(0.5f), SdfShape.Arc(new Vector2(0.5f, 0.28f) * s, 0.12f * s, 0.012f * s, 20f, 160f)),
            new SpriteLayer(Color.FromBytes(0x3D, 0x7E, 0xDB), SdfShape.Box(new Vector2(0.5f, 0.1f) * s, new Vector2(0.19f, 0.07f) * s, 0.02f * s)),
        ]);
    }

    /// <summary>A touch marker: a translucent disc in a white ring with a dark rim and a centre dot, as phones show taps.</summary>
    public static ProceduralSprite TouchRing(int size)
    {
        var s = (float)size;
        var c = new Vector2(s * 0.5f);
        return new ProceduralSprite("CursorTouchRing", size, size,
        [
            new SpriteLayer(Color.White.WithAlpha(0.28f), SdfShape.Circle(c, s * 0.42f)),
            new SpriteLayer(Ink.WithAlpha(0.55f), SdfShape.Ring(c, s * 0.42f, s * 0.11f)),
            new SpriteLayer(Color.White, SdfShape.Ring(c, s * 0.42f, s * 0.06f)),
            new SpriteLayer(Ink.WithAlpha(0.6f), SdfShape.Circle(c, s * 0.075f)),
            new SpriteLayer(Color.White, SdfShape.Circle(c, s * 0.05f)),
        ]);
    }
}
