/*
 * Creates the demo's canvas and its elements once, and hands those that change later to the
 * DemoHud. Build makes the header and the hint panel itself and leaves the clock, button and
 * ticker to methods of their own. Two helpers make images and labels; two others set rectangles,
 * Place for a fixed size at one anchor point and Stretch for insets from a parent's edges. Texts
 * and sprites left empty here are filled by the hud's first update.
 */
using System.Numerics;
using Engine.Desktop.Ui;
using Engine.Mathematics;
using Engine.Tweens;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Engine.Ui.Typography;

namespace Game.Desktop.Demo;

/// <summary>Builds the demo's user interface on a 1080 × 1920 reference canvas: a header panel with the title, the score,
/// a coin and a face; a round throw clock; a hint panel of wrapped text; the confetti button; a clipped ticker.</summary>
/// <remarks>Positions are in reference units from the anchors named; the canvas scales them to the window.</remarks>
internal static class DemoHudLayout
{
    public static readonly Vector2 HeaderSize = new(720f, 250f);
    public const float HeaderTop = 40f;
    public static readonly Vector2 HintSize = new(720f, 210f);
    /// <summary>
    /// Leaves a gap of 20 below the header, which ends at 40 + 250 = 290.
    /// </summary>
    public const float HintTop = 310f;
    public static readonly Vector2 ButtonSize = new(440f, 140f);
    public const float ButtonBottom = 180f;

    public const string DefaultTitle = "DODGE<color=#FFB23F>BALL</color>";

    public const string Hint = "<b>Throw, dodge, catch.</b> Press <color=#FFB23F>Confetti!</color> for a burst of colour; " +
        "F1 or ` opens the console and F12 saves a screenshot.";

    /// <summary>
    /// Ends with a bullet and spaces so that a second copy can follow it without a visible seam.
    /// </summary>
    private const string TickerLine = "Demo scene  \u2022  lit primitives, blob shadows, lines and particles  \u2022  " +
        "a retained user interface drawn with real font metrics  \u2022  ";

    private static readonly Color PanelColor = new(0.07f, 0.09f, 0.15f, 0.82f);
    private static readonly Color ButtonColor = new(0.98f, 0.5f, 0.14f);
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xB2, 0x3F);

    /// <summary>
    /// The renderer is needed only to create the ticker's gradient texture; without one the strip
    /// gets a plain colour.
    /// </summary>
    public static void Build(DemoHud hud, CanvasRenderer? renderer)
    {
        var canvas = UiObjects.CreateCanvas("Demo UI", sortingOrder: 0);
        // Portrait windows scale by width and height alike; other shapes split the difference.
        canvas.MatchWidthOrHeight = 0.5f;
        var root = canvas.RectTransform;
        // One sprite serves both panels. It is drawn sliced, so its rounded corners keep their
        // shape when 96 pixels are spread over panels 720 wide.
        var panel = SpriteKit.RoundedRectangle(96, 96, 36f, PanelColor, Color.White.WithAlpha(0.3f), 3f);

        var header = Sliced("Header", root, panel);
        // Anchor and pivot are both the top centre, so the position is the gap from the canvas's
        // top edge, negative because y points up.
        Place(header.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -HeaderTop), HeaderSize);
        hud.TitleText = Label("Title", header.RectTransform, DefaultTitle, 96f, FontStyle.Bold);
        // Both anchors lie on the header's top edge, so the title spans its width less 20 a side,
        // and from 18 to 148 below the top: 130 high.
        Stretch(hud.TitleText.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(20f, -148f), new Vector2(-20f, -18f));
        hud.ScoreText = Label("Score", header.RectTransform, string.Empty, 50f, FontStyle.Normal);
        // The score line grows with its digits, so its size may shrink from 50 to 24 to stay
        // inside the rectangle.
        hud.ScoreText.BestFit = true;
        hud.ScoreText.MinFontSize = 24f;
        hud.ScoreText.MaxFontSize = 50f;
        // The insets of 140 keep the score clear of the coin and the face: the coin is centred at
        // 78 and 84 wide, so it ends at 120.
        Stretch(hud.ScoreText.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(140f, 22f), new Vector2(-140f, 100f));

        hud.Coin = UiObjects.Create<Image>("Coin", header.RectTransform);
        hud.Coin.Sprite = SpriteKit.Coin(128);
        // The pivot is the coin's centre, so the hud's rotation spins it in place instead of
        // swinging it about a corner.
        Place(hud.Coin.RectTransform, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(78f, 62f), new Vector2(84f, 84f));

        hud.Face = UiObjects.Create<Image>("Face", header.RectTransform);
        hud.Face.PreserveAspect = true;
        // Mirrors the coin at the lower right corner, hence the negative x. The sprite is left to
        // the hud, which picks it by the score.
        Place(hud.Face.RectTransform, new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-78f, 62f), new Vector2(84f, 84f));

        BuildClock(hud, root);

        var hint = Sliced("Hint", root, panel);
        Place(hint.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -HintTop), HintSize);
        var hintText = Label("Hint text", hint.RectTransform, Hint, 34f, FontStyle.Normal);
        hintText.Alignment = TextAnchor.UpperLeft;
        hintText.Wrapping = true;
        hintText.Overflow = TextOverflow.Ellipsis;
        hintText.Color = new Color(0.92f, 0.95f, 1f);
        // Insets leave 660 by 166 for the text; what does not fit after wrapping ends in an
        // ellipsis.
        Stretch(hintText.RectTransform, Vector2.Zero, Vector2.One, new Vector2(30f, 22f), new Vector2(-30f, -22f));
        hud.HintText = hintText;

        BuildButton(hud, root);
        BuildTicker(hud, root, renderer);
    }

    private static void BuildClock(DemoHud hud, RectTransform root)
    {
        var clock = UiObjects.Create<Image>("Throw clock", root);
        clock.Sprite = SpriteKit.Circle(128, PanelColor);
        Place(clock.RectTransform, Vector2.One, Vector2.One, new Vector2(-24f, -HeaderTop), new Vector2(150f, 150f));
        var track = UiObjects.Create<Image>("Track", clock.RectTransform);
        track.Sprite = SpriteKit.Ring(128, 16f, Color.White.WithAlpha(0.22f));
        // An inset of 12 on each side leaves a ring 126 across within the disc of 150. The fill
        // below uses the same numbers so that the two rings coincide.
        Stretch(track.RectTransform, Vector2.Zero, Vector2.One, new Vector2(12f), new Vector2(-12f));
        var fill = UiObjects.Create<Image>("Fill", clock.RectTransform);
        fill.Sprite = SpriteKit.Ring(128, 16f, Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0f;
        Stretch(fill.RectTransform, Vector2.Zero, Vector2.One, new Vector2(12f), new Vector2(-12f));
        // Fills the ring from empty to full in 2.4 s at an even pace and starts over without end.
        // It keeps its own time and does not follow the ball's flight.
        fill.TweenFillAmount(1f, 2.4f).SetEase(Ease.Linear).SetLoops(-1);
        hud.ThrowsText = Label("Throws", clock.RectTransform, "0", 46f, FontStyle.Bold);
        hud.ThrowsText.RectTransform.StretchToParent();
    }

    private static void BuildButton(DemoHud hud, RectTransform root)
    {
        var image = Sliced("Confetti button", root, SpriteKit.RoundedRectangle(96, 96, 44f, ButtonColor, Color.White.WithAlpha(0.9f), 4f));
        Place(image.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, ButtonBottom), ButtonSize);
        // Sits on the same object as the image, which the hud looks up through the button to find
        // its bounds.
        var button = image.SceneObject.AddComponent<Button>();
        var label = Label("Label", image.RectTransform, "Confetti!", 64f, FontStyle.Bold);
        label.RectTransform.StretchToParent();
        // Keeps the label from catching the pointer, so a click on the words reaches the button's
        // image. The sticker and its text do the same.
        label.RaycastTarget = false;
        button.OnClick.AddListener(hud.OnConfettiClicked);
        hud.Button = button;

        // A tilted sticker on the button's corner: rotated text and sprite.
        var sticker = Sliced("Sticker", image.RectTransform, SpriteKit.RoundedRectangle(48, 48, 16f, Color.FromBytes(0xE8, 0x2A, 0x4A)));
        sticker.RaycastTarget = false;
        // Centred near the button's upper right corner and turned about its own middle. As a child
        // of the button it also follows the punch on a click.
        Place(sticker.RectTransform, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-10f, -6f), new Vector2(124f, 52f));
        sticker.Node.LocalEulerAngles = new Vector3(0f, 0f, -14f);
        var stickerText = Label("Sticker text", sticker.RectTransform, "<i>NEW</i>", 34f, FontStyle.Bold);
        stickerText.RectTransform.StretchToParent();
        stickerText.RaycastTarget = false;
    }

    private static void BuildTicker(DemoHud hud, RectTransform root, CanvasRenderer? renderer)
    {
        var strip = UiObjects.Create<RawImage>("Ticker", root);
        // A texture one pixel high is enough, since the colours change only from left to right.
        if (renderer is not null)
            strip.TextureHandle = renderer.CreateTexture(64, 1, Gradient(64, new Color(0.05f, 0.07f, 0.16f, 0.9f), new Color(0.2f, 0.07f, 0.22f, 0.9f)));
        else
            strip.Color = PanelColor;
        // Reaches from 40 to 112 above the canvas's bottom, which keeps it below the button at
        // 180.
        Stretch(strip.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(32f, 40f), new Vector2(-32f, 112f));
        var viewport = UiObjects.CreateElement("Viewport", strip.RectTransform);
        // Cuts the text at the viewport's edges; the line is far longer than the strip and moves
        // through it.
        viewport.SceneObject.AddComponent<RectMask>();
        Stretch(viewport, Vector2.Zero, Vector2.One, new Vector2(16f, 0f), new Vector2(-16f, 0f));
        // Two copies, so that the second fills the space the first leaves as it slides out.
        var text = Label("Ticker text", viewport, TickerLine + TickerLine, 34f, FontStyle.Normal);
        text.Wrapping = false;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = new Color(0.9f, 0.93f, 1f);
        text.RaycastTarget = false;
        // Measured only after the text, font size and wrapping are set, as the width depends on
        // them.
        var width = text.PreferredWidth;
        Place(text.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, 60f));
        hud.Ticker = text;
        // Half the measured width is one copy of the line, the distance at which the picture
        // repeats.
        hud.TickerLoop = width * 0.5f;
    }

    private static Image Sliced(string name, RectTransform parent, ProceduralSprite sprite)
    {
        var image = UiObjects.Create<Image>(name, parent);
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// Bold is applied as markup around the value, so the value may carry tags of its own, as the
    /// title does with its colour.
    /// </summary>
    private static Text Label(string name, RectTransform parent, string value, float size, FontStyle style)
    {
        var text = UiObjects.Create<Text>(name, parent);
        text.Value = style == FontStyle.Bold ? $"<b>{value}</b>" : value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrapping = false;
        text.Color = Color.White;
        return text;
    }

    /// <summary>
    /// With a single anchor point SizeDelta is the size itself, and the position runs from the
    /// anchor to the pivot.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rect.SetAnchors(anchor);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    /// <summary>
    /// Offsets run from the anchors to the lower left and upper right corners, so an inset is
    /// positive at the left and bottom but negative at the right and top.
    /// </summary>
    private static void Stretch(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.SetAnchors(anchorMin, anchorMax);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
    }

    /// <summary>
    /// Returns one row of pixels, four bytes each in the order red, green, blue, alpha. The width
    /// must be at least 2, because the step divides by width - 1 so that the last pixel gets
    /// exactly the right-hand colour. The casts drop the fraction: an alpha of 0.9 becomes 229.
    /// </summary>
    private static byte[] Gradient(int width, Color left, Color right)
    {
        var rgba = new byte[width * 4];
        for (var x = 0; x < width; x++)
        {
            var c = Color.Lerp(left, right, x / (width - 1f));
            rgba[x * 4] = (byte)(c.R * 255f);
            rgba[x * 4 + 1] = (byte)(c.G * 255f);
            rgba[x * 4 + 2] = (byte)(c.B * 255f);
            rgba[x * 4 + 3] = (byte)(c.A * 255f);
        }
        return rgba;
    }
}
