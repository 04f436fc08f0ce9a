/*
 * Builds the league table: a card with the league's name, a row of cup indicators and a masked
 * frame of competitor rows. Build creates the visuals from the outside in, calls BuildIndicator
 * once per league and BuildRow once per row, and then binds the results to the competitors frame
 * and finally to the table element it returns. Leagues, the cup colours and the indicators are
 * matched by index, so their order has to agree. All sizes are in unscaled table units, and the
 * scale is applied once, on the table's own node.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Engine.Ui.Typography;
using Game.Ui.Leaderboard;

namespace Game.Ui.Scene;

/// <summary>The league table's scene: league name, a cup per league and five rows in a clipping frame.</summary>
/// <remarks>The table is laid out in its own units (a row step of 55.5) and drawn at twice that size on the reference canvas.</remarks>
public static class LeaderboardBuilder
{
    public const float Scale = 2f;
    /// <summary>
    /// In table units. At the default scale of 2 the table appears as 880 × 780 in its parent.
    /// </summary>
    public static readonly Vector2 TableSize = new(440f, 390f);
    /// <summary>
    /// The height of the competitors frame is written out separately as 277.5, which is 5 × 55.5. A
    /// different row count needs a new frame height too, or rows are clipped or leave empty space.
    /// </summary>
    public const int RowCount = 5;

    /// <summary>The leagues, easiest first.</summary>
    public static readonly LeagueData[] Leagues =
    [
        new("BRONZE", 60, 9, 16),
        new("SILVER", 120, 12, 22),
        new("GOLD", 250, 18, 32),
        new("PLATINUM", 500, 28, 48),
        new("DIAMOND", 1000, 45, 75),
        new("CHAMPION", 2000, 70, 110),
    ];

    /// <summary>
    /// One colour per entry of Leagues, in the same order. BuildIndicator wraps the index, so a
    /// seventh league would reuse the first colour instead of failing.
    /// </summary>
    private static readonly Color[] CupColours =
    [
        Color.FromBytes(0xD0, 0x8A, 0x4E), Color.FromBytes(0xC9, 0xD1, 0xDE), UiPalette.Gold,
        Color.FromBytes(0x7F, 0xE0, 0xD8), Color.FromBytes(0x8F, 0xC7, 0xFF), Color.FromBytes(0xFF, 0x7A, 0xC8),
    ];

    /// <param name="anchorY">Where the table's anchor sits in its parent (its anchored position is set by the panel).</param>
    public static LeaderboardTableElement Build(RectTransform parent, float anchorY = 0.5f, float scale = Scale)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var table = UiKit.Element("Leaderboard", parent, new Vector2(0.5f, anchorY), new Vector2(0, 50), TableSize);
        // Scaling the node enlarges children, fonts and spacing together, so nothing below has to
        // account for the scale.
        table.Node.LocalScale = new Vector3(scale, scale, 1f);
        UiKit.Card("Card", table, centre, Vector2.Zero, TableSize, UiPalette.Card, radius: 22);

        var leagueText = UiKit.Label("LeagueName", table, "BRONZE LEAGUE", 30, UiPalette.Ink, new Vector2(0.5f, 1f), new Vector2(0, -26),
            new Vector2(400, 40), minFontSize: 16f);
        var cups = UiKit.Element("Cups", table, new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(400, 50));
        var row = cups.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Six indicators of 50 with five gaps of 12 take 360 of the 400 units. A seventh would
        // need 422 and overflow the row.
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var indicators = new LeaderboardLeagueIndicatorElement[Leagues.Length];
        for (var i = 0; i < Leagues.Length; i++)
            indicators[i] = BuildIndicator(cups, i);

        // The y offset is a bottom margin of 12 plus half the frame's height, because the element
        // is placed by its centre. The frame's top is then at 289.5, just under the cups, which
        // start at 390 - 72 - 25 = 293.
        var frameRect = UiKit.Element("Competitors", table, new Vector2(0.5f, 0f), new Vector2(0, 12 + 138.75f), new Vector2(420, 277.5f));
        UiKit.Fill("Well", frameRect, Color.FromBytes(0xE4, 0xE8, 0xF3), radius: 14);
        // Clips the rows to the frame, so a row moved past its edge is cut off instead of covering
        // the cups or the card's border.
        frameRect.SceneObject.AddComponent<RectMask>();
        var database = frameRect.SceneObject.AddComponent<LeaderboardDatabase>();
        // Set before the frame is bound, so the frame receives a database that already has its
        // flags.
        database.CountryFlags = CountryFlags.Container;
        var rows = new LeaderboardCompetitorElement[RowCount];
        for (var j = 0; j < RowCount; j++)
            rows[j] = BuildRow(frameRect, j);
        var frame = frameRect.SceneObject.AddComponent<LeaderboardCompetitorsFrame>();
        frame.Bind(database, frameRect, rows);

        var element = table.SceneObject.AddComponent<LeaderboardTableElement>();
        element.Bind(frame, indicators, leagueText, Leagues);
        return element;
    }

    /// <summary>
    /// Both cups are built on the same spot, the coloured one at 40 units and the grey one at 34,
    /// and both go to the indicator. The league number must be a valid index into Leagues, since
    /// only the colour lookup wraps.
    /// </summary>
    private static LeaderboardLeagueIndicatorElement BuildIndicator(RectTransform cups, int league)
    {
        var holder = UiObjects.CreateElement("League" + league, cups);
        holder.SizeDelta = new Vector2(50, 50);
        var background = UiKit.Fill("Background", holder, UiPalette.Home.WithAlpha(0.18f), radius: 14);
        var frame = UiObjects.Create<Image>("Frame", holder);
        frame.RectTransform.StretchToParent();
        frame.Sprite = UiKit.FrameSprite(18, 4f, Color.White);
        frame.Type = ImageType.Sliced;
        frame.Color = UiPalette.Home;
        var centre = new Vector2(0.5f, 0.5f);
        var lit = UiKit.Icon("Cup", holder, SpriteKit.Cup(96, CupColours[league % CupColours.Length]), centre, Vector2.Zero, new Vector2(40, 40));
        var dark = UiKit.Icon("LockedCup", holder, SpriteKit.Cup(96, Color.FromBytes(0xB4, 0xBA, 0xC8)), centre, Vector2.Zero, new Vector2(34, 34));
        dark.Color = Color.White.WithAlpha(0.7f);
        var indicator = holder.SceneObject.AddComponent<LeaderboardLeagueIndicatorElement>();
        indicator.Bind(background, frame, dark, lit);
        indicator.LeagueName = Leagues[league].LeagueName;
        // Comes after Bind, because the state concerns the images handed over there.
        indicator.SetState(LeagueIndicatorState.Locked);
        return indicator;
    }

    private static LeaderboardCompetitorElement BuildRow(RectTransform frame, int index)
    {
        var centre = new Vector2(0.5f, 0.5f);
        // Centres the rows on the frame, with index 0 at the top. With a step of 55.5 and five
        // rows, index 0 gets 2 × 55.5 = 111, index 2 gets 0 and index 4 gets -111.
        var y = (RowCount - 1) * 0.5f * LeaderboardCompetitorsFrame.OneUnitMovementAmount - index * LeaderboardCompetitorsFrame.OneUnitMovementAmount;
        var row = UiKit.Element("Row" + index, frame, centre, new Vector2(0, y), new Vector2(400, LeaderboardCompetitorsFrame.CompetitorElementHeight));
        var background = UiKit.Fill("Background", row, Color.White, radius: 14);
        // Reaches 3 units beyond the row on each side and starts hidden without a sprite. The gold
        // and home-coloured frames it can show are passed to Bind at the end.
        var outer = UiObjects.Create<Image>("OuterFrame", row);
        outer.RectTransform.StretchToParent();
        outer.RectTransform.OffsetMin = new Vector2(-3, -3);
        outer.RectTransform.OffsetMax = new Vector2(3, 3);
        outer.Type = ImageType.Sliced;
        outer.RaycastTarget = false;
        outer.SceneObject.SetActive(false);

        var rank = UiKit.Label("Rank", row, "#1", 24, UiPalette.InkSoft, new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(84, 40),
            minFontSize: 12f);
        var flagMask = UiKit.Element("FlagMask", row, new Vector2(0f, 0.5f), new Vector2(118, 0), new Vector2(34, 34));
        flagMask.SceneObject.AddComponent<RoundMask>();
        var flag = UiObjects.Create<Image>("Flag", flagMask);
        // The flag is 52 wide inside a mask of 34, so 9 units are cropped on the left and right
        // and the picture keeps its proportions. The ring, at 36, is slightly larger than the mask
        // and covers its edge.
        flag.RectTransform.SizeDelta = new Vector2(52, 34);
        flag.RaycastTarget = false;
        var ring = UiKit.Icon("FlagRing", row, SpriteKit.Ring(64, 5, Color.White), new Vector2(0f, 0.5f), new Vector2(118, 0), new Vector2(36, 36));
        ring.Color = UiPalette.CardLine;
        // Measured from the row's left edge, the rank covers 6 to 90, the ring 100 to 136 and the
        // name 148 to 384 of 400, so there is little room to widen any of them.
        var name = UiKit.Label("Name", row, "Player", 24, UiPalette.Ink, new Vector2(0f, 0.5f), new Vector2(266, 0), new Vector2(236, 40),
            alignment: TextAnchor.MiddleLeft, minFontSize: 12f);

        var element = row.SceneObject.AddComponent<LeaderboardCompetitorElement>();
        element.Bind(name, rank, background, outer, flag,
            UiKit.FrameSprite(20, 5f, UiPalette.Gold),
            UiKit.FrameSprite(20, 5f, UiPalette.Home));
        return element;
    }
}
