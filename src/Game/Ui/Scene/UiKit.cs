using System.Numerics;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Engine.Ui.Typography;
using Kestrel.Navigation;

namespace Game.Ui.Scene;

/// <summary>Shorthands the screen builders share: cards with shadows, labels, buttons, icons.</summary>
public static class UiKit
{
    private static readonly Dictionary<(int Radius, Color Fill, Color? Line), ProceduralSprite> Cards = new();

    /// <summary>A rounded, nine-sliced card picture of the given corner radius (cached per look).</summary>
    public static ProceduralSprite CardSprite(int radius, Color fill, Color? outline = null)
    {
        var key = (radius, fill, outline);
        if (!Cards.TryGetValue(key, out var sprite))
        {
            var size = radius * 2 + 8;
            sprite = SpriteKit.RoundedRectangle(size, size, radius, fill, outline, outline is null ? 0f : 6f);
            Cards[key] = sprite;
        }
        return sprite;
    }

    /// <summary>A rounded outline with a clear middle, nine-sliced (selection highlights, frames).</summary>
    public static ProceduralSprite FrameSprite(int radius, float width, Color color)
    {
        var size = radius * 2 + 8;
        var half = new Vector2(size * 0.5f);
        var outer = SdfShape.Box(half, half, radius);
        var inner = SdfShape.Box(half, half - new Vector2(width), MathF.Max(0f, radius - width));
        var border = MathF.Ceiling(radius + 1f);
        return new ProceduralSprite("Frame", size, size, [new SpriteLayer(color, [outer], [inner])], new Vector4(border));
    }

    /// <summary>An element placed by anchor point, pivot at its centre.</summary>
    public static RectTransform Element(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        return Place(UiObjects.CreateElement(name, parent), anchor, position, size);
    }

    private static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.SetAnchors(anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static RectTransform Stretch(RectTransform rect)
    {
        rect.StretchToParent();
        return rect;
    }

    /// <summary>A white rounded card (tinted by <paramref name="color"/>) with a soft shadow below it.</summary>
    public static Image Card(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, int radius = 44,
        bool shadow = true)
    {
        if (shadow)
        {
            var shade = UiObjects.Create<Image>(name + "Shadow", parent);
            Place(shade.RectTransform, anchor, position + new Vector2(0, -12), size + new Vector2(8, 8));
            shade.Sprite = CardSprite(radius, Color.White);
            shade.Type = ImageType.Sliced;
            shade.Color = UiPalette.Shadow;
            shade.RaycastTarget = false;
        }
        var card = UiObjects.Create<Image>(name, parent);
        Place(card.RectTransform, anchor, position, size);
        card.Sprite = CardSprite(radius, Color.White);
        card.Type = ImageType.Sliced;
        card.Color = color;
        return card;
    }

    /// <summary>Lets presses through every picture under <paramref name="root"/>: elements shown over the field must
    /// never take the drag that steers the player.</summary>
    public static void PassPressesThrough(RectTransform root)
    {
        foreach (var graphic in root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.RaycastTarget = false;
    }

    /// <summary>A rounded panel filling its parent with a margin (no shadow).</summary>
    public static Image Fill(string name, RectTransform parent, Color color, int radius = 0, float margin = 0f)
    {
        var image = UiObjects.Create<Image>(name, parent);
        image.RectTransform.StretchToParent();
        image.RectTransform.OffsetMin = new Vector2(margin, margin);
        image.RectTransform.OffsetMax = new Vector2(-margin, -margin);
        if (radius > 0)
        {
            image.Sprite = CardSprite(radius, Color.White);
            image.Type = ImageType.Sliced;
        }
        image.Color = color;
        return image;
    }

    /// <summary>A label that shrinks its font to fit its box.</summary>
    public static Text Label(string name, RectTransform parent, string value, float fontSize, Color color, Vector2 anchor, Vector2 position,
        Vector2 size, bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter, float minFontSize = 32f)
    {
        var text = UiObjects.Create<Text>(name, parent);
        Place(text.RectTransform, anchor, position, size);
        text.Value = value;
        text.FontSize = fontSize;
        text.MaxFontSize = fontSize;
        text.MinFontSize = MathF.Min(minFontSize, fontSize);
        text.BestFit = true;
        // One line unless a builder asks for wrapping: best fit then shrinks a long line instead of breaking it.
        text.Wrapping = false;
        text.Color = color;
        text.Alignment = alignment;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>White text on a dark ground: a soft drop shadow.</summary>
    public static Text WithShadow(this Text text, float offset = 4f)
    {
        text.ShadowOffset = new Vector2(0, -offset);
        text.ShadowColor = new Color(0f, 0f, 0.08f, 0.55f);
        return text;
    }

    /// <summary>Coloured text: an outline in a darker shade.</summary>
    public static Text WithOutline(this Text text, Color outline, float width = 4f)
    {
        text.OutlineColor = outline;
        text.OutlineWidth = width;
        return text;
    }

    /// <summary>A big rounded button with a bold caption; it shrinks while pressed and clicks on release.</summary>
    /// <remarks>The root is a clear hit area holding the shadow, the face and the caption, so they scale together.</remarks>
    public static KesButton Button(string name, RectTransform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Color? captionColor = null, float fontSize = 64f)
    {
        var hit = UiObjects.Create<Image>(name, parent);
        Place(hit.RectTransform, anchor, position, size);
        hit.Color = Color.Clear;
        var centre = new Vector2(0.5f, 0.5f);
        var face = Card(name + "Face", hit.RectTransform, centre, Vector2.Zero, size, color, radius: (int)MathF.Min(48f, size.Y * 0.5f - 4f));
        face.RaycastTarget = false;
        var button = hit.SceneObject.AddComponent<KesButton>();
        button.TargetGraphic = face;
        button.Colors = new ColorBlock(Color.White, new Color(0.95f, 0.95f, 0.95f), new Color(0.82f, 0.82f, 0.86f),
            new Color(0.7f, 0.7f, 0.75f, 0.8f), FadeDuration: 0.08f);
        Label(name + "Caption", hit.RectTransform, caption, fontSize, captionColor ?? Color.White, centre, new Vector2(0, 2),
            size - new Vector2(40, 24)).WithShadow(3f);
        return button;
    }

    /// <summary>A turning open ring: the waiting indicator.</summary>
    public static Image Spinner(string name, RectTransform parent, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var spinner = Icon(name, parent, GameSprites.SpinnerRing, anchor, position, new Vector2(size, size));
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.7f;
        spinner.Color = color;
        spinner.SceneObject.AddComponent<Scene.Spinner>();
        return spinner;
    }

    /// <summary>A picture of fixed size.</summary>
    public static Image Icon(string name, RectTransform parent, ProceduralSprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiObjects.Create<Image>(name, parent);
        Place(image.RectTransform, anchor, position, size);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
