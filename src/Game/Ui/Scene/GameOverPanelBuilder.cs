/*
 * Creates the game-over panel's elements in code and hands them to a GameOverPanel component,
 * which runs the screen. Build makes the dimmed background and the frame, calls a helper for each
 * area, and then fills the panel's fields from what the helpers return. Both reward groups are
 * built whatever adsAvailable says; here the flag only lowers and shrinks the middle area, and it
 * is passed on to the panel with leaderboardActive. Positions are offsets from an anchor point of
 * the parent, with negative y pointing down.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Engine.Ui.Typography;

namespace Game.Ui.Scene;

/// <summary>The game-over panel's scene: coin bar in the dropping top strip, end message, league table or emoji, reward and claim.</summary>
public static class GameOverPanelBuilder
{
    public const int CoinCount = 10;
    /// <summary>
    /// One gauge field is made for each entry, from left to right, so the order here is the order
    /// on screen and the length sets the field count.
    /// </summary>
    public static readonly int[] Multipliers = [2, 3, 5, 3, 2];

    public static GameOverPanel Build(RectTransform panelRoot, bool adsAvailable, bool leaderboardActive)
    {
        var root = UiKit.Stretch(UiObjects.CreateElement("GameOverPanel", panelRoot));
        var dim = UiKit.Fill("Dim", root, UiPalette.Night.WithAlpha(0.9f));
        // Makes the background catch taps, so they do not reach whatever lies behind the panel.
        dim.RaycastTarget = true;
        var frame = GameUiBuilder.Frame(root);
        var centre = new Vector2(0.5f, 0.5f);

        // Built before the coins because its coin icon is the target they fly to.
        var (topArea, coinBar, coinTarget) = BuildTopArea(frame);

        var message = UiKit.Label("LevelCompleteMessage", frame, "LEVEL 1\nCOMPLETED!", 104, UiPalette.White, centre, new Vector2(0, 610),
            new Vector2(1000, 280)).WithOutline(UiPalette.HomeDark, 6f).WithShadow(8f);
        message.LineSpacing = 0.95f;

        // The ad layout's gauge takes room below: its board and emoji sit on a lower anchor (their anchored
        // positions, 165 and 150, are set by the panel) and the board is drawn a little smaller.
        var anchorY = adsAvailable ? 0.5f - 95f / GameUiBuilder.FrameSize.Y : 0.5f;
        // Table and emoji share anchorY. Its shift is divided by the frame height because anchors
        // are fractions, so it comes to 95 units down whatever that height is.
        var table = LeaderboardBuilder.Build(frame, anchorY, adsAvailable ? 1.9f : LeaderboardBuilder.Scale);
        var (emojiArea, rays, emoji) = BuildEmojiArea(frame, anchorY);

        var plain = BuildNonAdGroup(frame);
        var (ad, fields, multiplied, reject) = BuildAdGroup(frame);

        // The same place as the plain group's amount area (0, -470), so the coins set out from the
        // earned amount.
        var coinsNode = UiKit.Element("MovingCoins", frame, centre, new Vector2(0, -470), new Vector2(10, 10));
        var coins = new List<SceneObject>();
        // The coins start stacked on one point; spreading and moving them is left to the animator,
        // which receives them in this order.
        for (var i = 0; i < CoinCount; i++)
            coins.Add(UiKit.Icon("Coin" + i, coinsNode, GameSprites.Coin, centre, Vector2.Zero, new Vector2(96, 96)).SceneObject);
        var flight = coinsNode.SceneObject.AddComponent<MovingCoinAnimator>();
        flight.Bind(coins, coinTarget.Node);

        // The fields below are still unset while the component is being added. A new scene
        // reference in the panel needs its own assignment here, since no Bind call would point out
        // a missing one.
        var panel = root.SceneObject.AddComponent<GameOverPanel>();
        panel._victoryEmoji = SpriteKit.EmojiFace(256, EmojiMood.Laughing);
        panel._defeatEmoji = SpriteKit.EmojiFace(256, EmojiMood.Sad);
        panel._multiplierFields = fields;
        panel._topArea = topArea;
        panel._currencyElement = coinBar;
        panel._emojiArea = emojiArea;
        panel._levelCompleteMessage = message;
        panel._emojiBackground = rays;
        panel._emojiImage = emoji;
        panel._movingCoin = flight;
        panel._rejectButton = reject;
        panel._multipliedAmountText = multiplied;
        panel._uiGroupWithAd = ad;
        panel._uiGroupWithNoAd = plain;
        panel._leaderboardTableElement = table;
        panel._isLeaderboardActive = leaderboardActive;
        panel._adsAvailable = adsAvailable;
        // These four areas start hidden and the panel must switch on those it needs. The two
        // reward groups take up the same part of the frame, so showing both would make them
        // overlap.
        emojiArea.SceneObject.SetActive(false);
        table.SceneObject.SetActive(false);
        ad.GroupMainObject.SetActive(false);
        plain.GroupMainObject.SetActive(false);
        return panel;
    }

    private static (RectTransform Top, RectTransform CoinBar, RectTransform CoinIcon) BuildTopArea(RectTransform frame)
    {
        var top = UiObjects.CreateElement("TopArea", frame);
        top.SetAnchors(new Vector2(0.5f, 1f));
        // With anchor and pivot both at the top centre, y gives the position of the strip's upper
        // edge. It starts at the raised position, from which the panel can drop it.
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(1080, 200);
        top.AnchoredPosition = new Vector2(0, GameOverPanel.TopAreaRaisedY);

        var bar = UiKit.Element("CurrencyElement", top, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(380, 110));
        // Pill, icon and number hang on this container and not on the bar, because CurrencyElement
        // receives it as one node along with the two side places.
        var container = UiKit.Stretch(UiObjects.CreateElement("CoinContainer", bar));
        UiKit.Card("Pill", container, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 110), UiPalette.Glass, radius: 52);
        var icon = UiKit.Icon("CoinIcon", container, GameSprites.BigCoin, new Vector2(0f, 0.5f), new Vector2(52, 0), new Vector2(120, 120));
        var amount = UiKit.Label("Amount", container, "0", 68, UiPalette.Gold, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(260, 90))
            .WithOutline(UiPalette.GoldDark, 4f);
        // 230 in from each edge of the 1080-wide strip puts the places at 310 left and right of
        // the centre. A 380-wide pill centred on the left one spans -500 to -120 and so stays
        // inside the strip.
        var left = UiKit.Element("LeftPlace", top, new Vector2(0f, 0.5f), new Vector2(230, -10), new Vector2(10, 10));
        var right = UiKit.Element("RightPlace", top, new Vector2(1f, 0.5f), new Vector2(-230, -10), new Vector2(10, 10));
        var element = bar.SceneObject.AddComponent<CurrencyElement>();
        element.Bind(amount, container.Node, left.Node, right.Node);
        return (top, bar, icon.RectTransform);
    }

    private static (RectTransform Area, SceneObject Rays, Image Emoji) BuildEmojiArea(RectTransform frame, float anchorY)
    {
        var centre = new Vector2(0.5f, 0.5f);
        // The offset of 50 holds until the panel sets its own position for the area.
        var area = UiKit.Element("EmojiArea", frame, new Vector2(0.5f, anchorY), new Vector2(0, 50), new Vector2(620, 620));
        // The rays are created before the emoji so that they lie behind it; 620 against 340 leaves
        // 140 of them visible on each side.
        var rays = UiKit.Icon("Rays", area, GameSprites.Rays, centre, Vector2.Zero, new Vector2(620, 620));
        var emoji = UiKit.Icon("Emoji", area, SpriteKit.EmojiFace(256, EmojiMood.Laughing), centre, Vector2.Zero, new Vector2(340, 340));
        return (area, rays.SceneObject, emoji);
    }

    private static NonAdGroup BuildNonAdGroup(RectTransform frame)
    {
        var centre = new Vector2(0.5f, 0.5f);
        // Stretched over the frame, the group adds no offset of its own, and its object shows or
        // hides amount and button together.
        var group = UiKit.Stretch(UiObjects.CreateElement("NonAdGroup", frame));
        var amountArea = UiKit.Element("EarnedAmountArea", group, centre, new Vector2(0, -470), new Vector2(560, 150));
        UiKit.Card("Pill", amountArea, centre, Vector2.Zero, new Vector2(560, 150), UiPalette.Glass, radius: 60);
        UiKit.Icon("Coin", amountArea, GameSprites.BigCoin, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(130, 130));
        var amount = UiKit.Label("EarnedAmount", amountArea, "+150", 96, UiPalette.Gold, centre, new Vector2(50, 0), new Vector2(360, 120))
            .WithOutline(UiPalette.GoldDark, 5f);
        var claim = UiKit.Button("ClaimButton", group, "CLAIM", centre, new Vector2(0, -700), new Vector2(600, 180), UiPalette.Positive, fontSize: 80);
        return new NonAdGroup(amountArea, group.SceneObject, claim, amount);
    }

    private static (AdGroup Group, MultiplierField[] Fields, Text Multiplied, Button Reject) BuildAdGroup(RectTransform frame)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var group = UiKit.Stretch(UiObjects.CreateElement("AdGroup", frame));
        var area = UiKit.Element("MultiplierArea", group, centre, new Vector2(0, -420), new Vector2(900, 210));
        var gauge = UiKit.Element("Gauge", area, new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(880, 100));
        var row = gauge.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The row sizes the fields, so they are given no size below. Five equal fields with four
        // gaps of 8 in a width of 880 come to 169.6 each.
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.Spacing = 8;
        var fields = new MultiplierField[Multipliers.Length];
        for (var i = 0; i < Multipliers.Length; i++)
        {
            var value = Multipliers[i];
            // The higher limit is tested first, since 5 would also pass the test for 3. The
            // present values give Home, Away, Gold, Away, Home.
            var tint = value >= 5 ? UiPalette.Gold : value >= 3 ? UiPalette.Away : UiPalette.Home;
            var field = UiObjects.Create<Image>("Field" + i, gauge);
            field.Sprite = UiKit.CardSprite(24, Color.White);
            field.Type = ImageType.Sliced;
            field.Color = tint;
            var text = UiKit.Label("Text", field.RectTransform, "x" + value, 56, Color.White, centre, Vector2.Zero, new Vector2(150, 80)).WithShadow(3f);
            // Keeps the number beside its field, so the multiplier need not be read back from the
            // label.
            fields[i] = new MultiplierField(field.RectTransform, text, value);
        }
        // Start, end and needle share the gauge's parent, anchor and height, so their x values
        // compare directly. The ends at -430 and 430 lie 10 inside the 880-wide gauge, and the
        // needle begins at the start.
        var start = UiKit.Element("GaugeStart", area, new Vector2(0.5f, 1f), new Vector2(-430, -55), new Vector2(4, 4));
        var end = UiKit.Element("GaugeEnd", area, new Vector2(0.5f, 1f), new Vector2(430, -55), new Vector2(4, 4));
        var needle = UiKit.Element("Needle", area, new Vector2(0.5f, 1f), new Vector2(-430, -55), new Vector2(24, 140));
        UiKit.Fill("Shape", needle, Color.White, radius: 10);
        var multiplied = UiKit.Label("MultipliedAmount", area, "300", 64, UiPalette.Gold, centre, new Vector2(0, -70), new Vector2(500, 80))
            .WithOutline(UiPalette.GoldDark, 4f);

        var amountArea = UiKit.Element("EarnedAmountArea", group, centre, new Vector2(0, -580), new Vector2(400, 80));
        var amount = UiKit.Label("EarnedAmount", amountArea, "+150", 56, UiPalette.White, centre, Vector2.Zero, new Vector2(400, 80)).WithShadow();
        var claim = UiKit.Button("ClaimButton", group, "CLAIM", centre, new Vector2(0, -730), new Vector2(600, 170), UiPalette.Positive, fontSize: 72);
        UiKit.Icon("VideoIcon", claim.RectTransform(), GameSprites.Video, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(80, 80));
        claim.SceneObject.AddComponent<RewardedButtonBehaviour>();
        var reject = UiKit.Button("RejectButton", group, "No, thanks", centre, new Vector2(0, -875), new Vector2(420, 90), UiPalette.Glass, fontSize: 44);
        // Area, amount area, needle, start and end are all RectTransforms passed by position, so
        // the compiler would not notice two of them swapped.
        var adGroup = new AdGroup(area, amountArea, group.SceneObject, amount, claim, needle, start, end);
        return (adGroup, fields, multiplied, reject);
    }

    /// <summary>
    /// Expects a button on a UI element; without the component the caller would get null despite
    /// the "!".
    /// </summary>
    private static RectTransform RectTransform(this Button button) => button.SceneObject.GetComponent<RectTransform>()!;
}
