/*
 * Assembles the in-game panel as a tree of UI objects and hands the pieces to the components that
 * drive them. Build makes a stretched root and a fixed-size frame inside it; the texts, score
 * board and matchmaking notice go into the frame, while the health bar and the skin sheet hang
 * from the root. Each part follows the same order: create the visuals, add the component, then
 * bind the visuals to it. The panel component comes last, because its fields need the finished
 * parts. Parts that start hidden are switched off here, but the root itself is returned active and
 * GameUiBuilder.BuildPanels turns it off.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Engine.Ui.Typography;

namespace Game.Ui.Scene;

/// <summary>The in-game panel's scene: level pill, score board, matchmaking notice, health bar, effects and the skin sheet.</summary>
public static class InGamePanelBuilder
{
    /// <summary>
    /// Drives the tile loop and must not exceed the number of entries in SkinColours, or the lookup
    /// throws. Entries beyond the count would be ignored.
    /// </summary>
    public const int SkinCount = 8;

    /// <summary>
    /// The position in this table is the skin's index: it selects the tile and is also the pattern
    /// passed to GameSprites.SkinBust. Because the marks repeat after six, skins 6 and 7 share
    /// theirs with 0 and 1 and are told apart by colour, so reordering rows changes marks as well
    /// as colours.
    /// </summary>
    private static readonly (Color Body, Color Head, Color Accent)[] SkinColours =
    [
        (UiPalette.Home, Color.FromBytes(0xFF, 0xD3, 0xB0), Color.FromBytes(0x1C, 0x2B, 0x55)),
        (UiPalette.Away, Color.FromBytes(0xF1, 0xC2, 0x9A), Color.White),
        (Color.FromBytes(0x8E, 0x5B, 0xE8), Color.FromBytes(0xC6, 0x8E, 0x64), UiPalette.Gold),
        (Color.FromBytes(0x1F, 0xB8, 0x6B), Color.FromBytes(0xFF, 0xDD, 0xC0), Color.FromBytes(0x10, 0x5E, 0x38)),
        (Color.FromBytes(0xF0, 0x4E, 0x8A), Color.FromBytes(0x8D, 0x5A, 0x3B), Color.White),
        (Color.FromBytes(0x33, 0x37, 0x4A), Color.FromBytes(0xF4, 0xC7, 0xA1), Color.FromBytes(0xFF, 0x5A, 0x36)),
        (UiPalette.Gold, Color.FromBytes(0xFF, 0xD3, 0xB0), Color.FromBytes(0xC2, 0x3B, 0x22)),
        (Color.FromBytes(0x22, 0xC3, 0xE6), Color.FromBytes(0xE0, 0xAC, 0x7E), Color.FromBytes(0x0B, 0x3D, 0x6B)),
    ];

    public static InGamePanel Build(RectTransform panelRoot)
    {
        var root = UiKit.Stretch(UiObjects.CreateElement("InGamePanel", panelRoot));
        var frame = GameUiBuilder.Frame(root);
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        // Elements are placed by their centre, measured from the anchor. Under the top anchor this
        // pill covers 45 to 155 units below the frame's edge, and the score board, centred at 250
        // and 120 high, starts at 190, which leaves 35 between them.
        var levelPill = UiKit.Card("LevelPill", frame, top, new Vector2(0, -100), new Vector2(380, 110), UiPalette.Glass, radius: 52);
        var levelText = UiKit.Label("LevelText", levelPill.RectTransform, "LEVEL 1", 64, UiPalette.White, centre, Vector2.Zero, new Vector2(340, 90))
            .WithShadow();

        var score = BuildScoreBoard(frame);

        // Cards toggled on and off sit in a holder, so their shadows come and go with them.
        var matchmakingHolder = UiKit.Element("MatchmakingNotice", frame, centre, new Vector2(0, 430), new Vector2(760, 150));
        var matchmaking = UiKit.Card("Matchmaking", matchmakingHolder, centre, Vector2.Zero, new Vector2(760, 150), UiPalette.Glass, radius: 48);
        var searching = UiKit.Icon("Searching", matchmaking.RectTransform, GameSprites.BallIcon, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(90, 90));
        searching.SceneObject.AddComponent<Spinner>().Speed = -180f;
        UiKit.Label("MatchmakingText", matchmaking.RectTransform, "MATCHMAKING...", 60, UiPalette.White, centre, new Vector2(50, 0), new Vector2(560, 100))
            .WithShadow();
        // Switched off at the holder, while the card, ball and text inside stay active themselves,
        // so one switch on the holder brings them all back.
        matchmakingHolder.SceneObject.SetActive(false);
        UiKit.PassPressesThrough(matchmakingHolder);

        var damage = UiKit.Label("DamageAmount", frame, "-50", 80, UiPalette.Danger, centre, new Vector2(0, 120), new Vector2(300, 110))
            .WithOutline(Color.White, 5f);
        var damageAnimator = damage.SceneObject.AddComponent<DamageAmountAnimator>();
        damageAnimator.Bind(damage);
        var praise = UiKit.Label("SuccessWord", frame, "Great", 110, UiPalette.Gold, centre, new Vector2(0, 250), new Vector2(900, 150))
            .WithOutline(UiPalette.GoldDark, 6f).WithShadow(6f);
        var praiseElement = praise.SceneObject.AddComponent<SuccessWordsElement>();
        praiseElement.Bind(praise);

        var healthBar = BuildHealthBar(root);
        var shop = BuildSkinShop(root);

        var panel = root.SceneObject.AddComponent<InGamePanel>();
        panel._levelText = levelText;
        // Despite the field's name this is the notice's holder and not the label, so toggling it
        // shows or hides the whole card.
        panel._matchmakingText = matchmakingHolder.SceneObject;
        panel._scoreElement = score;
        panel._healthBar = healthBar;
        panel._skinShop = shop;
        return panel;
    }

    /// <summary>
    /// The component sits on the holder and is given the container inside it. Switching the
    /// container off hides the board while the component's own object stays active.
    /// </summary>
    private static ScoreBoardElement BuildScoreBoard(RectTransform frame)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var holder = UiKit.Element("ScoreBoard", frame, new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(440, 120));
        var container = UiKit.Stretch(UiObjects.CreateElement("Container", holder));
        var board = UiKit.Card("Board", container, centre, Vector2.Zero, new Vector2(440, 120), UiPalette.Glass, radius: 40);
        var row = board.RectTransform;
        UiKit.Icon("HomeDot", row, SpriteKit.Circle(64, Color.White), new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(44, 44)).Color = UiPalette.Home;
        UiKit.Icon("AwayDot", row, SpriteKit.Circle(64, Color.White), new Vector2(1f, 0.5f), new Vector2(-60, 0), new Vector2(44, 44)).Color = UiPalette.Away;
        // The three texts share the row without overlapping: home covers x -140 to -20, the colon
        // -20 to 20 and away 20 to 140. Widening one means moving its neighbours.
        var home = UiKit.Label("HomeScore", row, "0", 76, Color.White, centre, new Vector2(-80, 0), new Vector2(120, 100)).WithOutline(UiPalette.HomeDark, 5f);
        UiKit.Label("Colon", row, ":", 70, Color.White.WithAlpha(0.8f), centre, new Vector2(0, 4), new Vector2(40, 100));
        var away = UiKit.Label("AwayScore", row, "0", 76, Color.White, centre, new Vector2(80, 0), new Vector2(120, 100)).WithOutline(UiPalette.AwayDark, 5f);
        var element = holder.SceneObject.AddComponent<ScoreBoardElement>();
        element.Bind(container.SceneObject, home, away);
        return element;
    }

    /// <summary>
    /// Parented to the stretched root instead of the fixed frame. As with the score board, the
    /// component lives on the holder and only the content is hidden at the start, so the component
    /// is not switched off along with its visuals.
    /// </summary>
    private static HealthBar BuildHealthBar(RectTransform root)
    {
        var holder = UiKit.Element("HealthBar", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 40));
        var content = UiKit.Stretch(UiObjects.CreateElement("Content", holder));
        UiKit.Fill("Back", content, UiPalette.Ink.WithAlpha(0.85f), radius: 18);
        var well = UiKit.Stretch(UiObjects.CreateElement("Well", content));
        // An inset of 6 on each side turns the 220 × 40 holder into a 208 × 28 well. The mask
        // radius of 14 is half of that height, which makes the ends fully round; a change of
        // height or inset needs a new radius.
        well.OffsetMin = new Vector2(6, 6);
        well.OffsetMax = new Vector2(-6, -6);
        well.SceneObject.AddComponent<RoundMask>().CornerRadius = 14f;
        var fill = UiKit.Fill("Fill", well, UiPalette.Positive);
        // The fill has no rounding of its own. It is cut straight along the horizontal, and the
        // well's mask shapes its ends.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var bar = holder.SceneObject.AddComponent<HealthBar>();
        bar.Bind(fill, content.SceneObject, new Vector3(0f, 2.4f, 0f));
        content.SceneObject.SetActive(false);
        UiKit.PassPressesThrough(holder);
        return bar;
    }

    /// <summary>
    /// Everything that must travel with the sheet, including the tab, is a child of it, so the
    /// controller has one transform to move. The blocker is a child of the root and stays put while
    /// the sheet slides.
    /// </summary>
    private static SkinShopController BuildSkinShop(RectTransform root)
    {
        var blocker = UiKit.Fill("UiBlocker", root, UiPalette.Shade.WithAlpha(0.4f));
        blocker.RaycastTarget = true;
        // Starts off, since an active one would catch presses over the whole root while the sheet
        // is closed.
        blocker.SceneObject.SetActive(false);

        var sheet = UiObjects.CreateElement("SkinShop", root);
        sheet.SetAnchors(new Vector2(0.5f, 0f));
        // With anchor and pivot both at the bottom centre, the anchored y is the height of the
        // sheet's lower edge above the root's lower edge. ClosedY relies on this, so changing the
        // pivot or anchor shifts the closed position.
        sheet.Pivot = new Vector2(0.5f, 0f);
        sheet.SizeDelta = new Vector2(1040, 640);
        sheet.AnchoredPosition = new Vector2(0, SkinShopController.ClosedY);
        var sheetCard = UiKit.Fill("Sheet", sheet, UiPalette.Card, radius: 48);
        sheetCard.RaycastTarget = true;
        // The strip that stays in view while the sheet is down shows only a grabber.
        UiKit.Fill("Grabber", UiKit.Element("GrabberArea", sheet, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(140, 14)),
            UiPalette.CardLine, radius: 7);
        UiKit.Label("Title", sheet, "CHOOSE YOUR SKIN", 52, UiPalette.Ink, new Vector2(0.5f, 1f), new Vector2(0, -115), new Vector2(900, 80));

        var grid = UiKit.Element("Tiles", sheet, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(1000, 420));
        // Four columns need 4 × 200 + 3 × 24 = 872 of the 1000 available. Eight tiles make two
        // rows of 2 × 200 + 20 = 420, exactly the grid's height, so a ninth skin would start a
        // third row that does not fit.
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(200, 200);
        layout.Spacing = new Vector2(24, 20);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 4;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        var tiles = new SkinShopElement[SkinCount];
        // Made once before the loop and shared by all tiles.
        var indicatorSprite = UiKit.FrameSprite(40, 10f, Color.White);
        for (var i = 0; i < SkinCount; i++)
        {
            var tile = UiObjects.Create<Image>("Tile" + i, grid);
            tile.Sprite = UiKit.CardSprite(36, Color.White);
            tile.Type = ImageType.Sliced;
            tile.Color = Color.FromBytes(0xE6, 0xEB, 0xF6);
            var (body, head, accent) = SkinColours[i];
            UiKit.Icon("Picture", tile.RectTransform, GameSprites.SkinBust(192, body, head, accent, i), new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(164, 164));
            var indicator = UiObjects.Create<Image>("Indicator", tile.RectTransform);
            indicator.RectTransform.StretchToParent();
            // Offsets count from the stretched anchors, so the ring reaches 8 units beyond the
            // tile on each side, 216 × 216 around a 200 × 200 tile. Neighbouring rings stay apart
            // because both spacings, 24 and 20, exceed 16.
            indicator.RectTransform.OffsetMin = new Vector2(-8, -8);
            indicator.RectTransform.OffsetMax = new Vector2(8, 8);
            indicator.Sprite = indicatorSprite;
            indicator.Type = ImageType.Sliced;
            indicator.Color = UiPalette.Gold;
            // The ring lies over the tile, so it must not take the presses meant for the tile's
            // button.
            indicator.RaycastTarget = false;
            indicator.SceneObject.SetActive(false);
            var button = tile.SceneObject.AddComponent<Kestrel.Navigation.KesButton>();
            var element = tile.SceneObject.AddComponent<SkinShopElement>();
            element.Bind(button, indicator);
            tiles[i] = element;
        }

        var shop = sheet.SceneObject.AddComponent<SkinShopController>();
        // Bound after the loop because the array must be full; a tile's place in it is its skin
        // index.
        shop.Bind(sheet, tiles, blocker.SceneObject);

        // A tab above the sheet's top edge stays in view while the sheet is down and opens or closes it.
        var tab = UiKit.Button("Tab", sheet, "SKINS", new Vector2(0.5f, 1f), new Vector2(0, 70), new Vector2(300, 110), UiPalette.Primary, fontSize: 52);
        // The open state is read at each press, not when the listener is added, so the tab asks
        // for the opposite of the current state even if something else has moved the sheet.
        tab.OnClick.AddListener(() => shop.Toggle(!shop.IsOpen));
        return shop;
    }
}
