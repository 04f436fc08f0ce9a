/*
 * Covers how pointer input reaches UI elements: which one is hit, how events bubble to ancestors,
 * and in what order hover, click and drag events arrive. Most tests lay out boxes in a UiScene and
 * use Log to make several elements write "name:event" lines into one shared list, so comparing
 * that list checks both receiver and order. The scene's pointer helpers run a frame after each
 * change, so one step is processed before the next. ClickCounter and DragRecorder implement only a
 * few handlers, for tests that depend on which object lacks one.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Events;

namespace Engine.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class UiEventSystemTests
{
    // Screen 1080 × 1920 at scale 1: a local offset from the canvas centre is the same offset from (540, 960).
    private static readonly Vector2 Center = new(540, 960);

    /// <summary>
    /// Passing the same list for several graphics interleaves their events in the order they occur.
    /// With no names in only, the log's own filter setting is left untouched.
    /// </summary>
    private static EventLog Log(Graphic graphic, List<string> lines, params string[] only)
    {
        var log = graphic.SceneObject.AddComponent<EventLog>();
        log.Lines = lines;
        if (only.Length > 0)
            log.Only = [.. only];
        return log;
    }

    [Fact]
    public void TopmostTarget_ReceivesThePressAndBlocksTheOneUnderIt()
    {
        using var ui = new UiScene();
        var lines = new List<string>();
        var canvas = ui.Canvas();
        Log(ui.Box("under", canvas.RectTransform, Vector2.Zero, new Vector2(400, 400)), lines, "down", "click");
        Log(ui.Box("over", canvas.RectTransform, new Vector2(100, 0), new Vector2(100, 100)), lines, "down", "click");

        // x = +100 lies inside both boxes, x = -100 only inside the larger one, so the second tap
        // shows that "under" can be hit where nothing covers it.
        ui.Tap(Center + new Vector2(100, 0));
        ui.Tap(Center + new Vector2(-100, 0));

        Assert.Equal(["over:down", "over:click", "under:down", "under:click"], lines);
    }

    [Fact]
    public void HigherSortingOrder_IsHitBeforeLaterCanvases()
    {
        using var ui = new UiScene();
        var lines = new List<string>();
        // The front canvas is created first, so it is its sorting order, not creation order, that
        // puts it ahead. Dropping it to -1 later places it behind the other canvas at 0.
        var front = ui.Canvas("front", sortingOrder: 5);
        var back = ui.Canvas("back", sortingOrder: 0);
        Log(ui.Box("frontBox", front.RectTransform, Vector2.Zero, new Vector2(100, 100)), lines, "down");
        Log(ui.Box("backBox", back.RectTransform, Vector2.Zero, new Vector2(100, 100)), lines, "down");

        ui.Tap(Center);
        front.SortingOrder = -1;
        ui.Tap(Center);

        Assert.Equal(["frontBox:down", "backBox:down"], lines);
    }

    [Fact]
    public void TargetWithoutHandlers_StillBlocks_UnlessItIsNoRaycastTarget()
    {
        using var ui = new UiScene();
        var lines = new List<string>();
        var canvas = ui.Canvas();
        Log(ui.Box("under", canvas.RectTransform, Vector2.Zero, new Vector2(100, 100)), lines, "down");
        var cover = ui.Box("cover", canvas.RectTransform, Vector2.Zero, new Vector2(100, 100));

        ui.Tap(Center);
        // The cover is a sibling of "under", not a child, so the press has no path to it by
        // bubbling either.
        Assert.Empty(lines);
        Assert.Same(cover, ui.Events.Pointer.PointerCurrentRaycast.Graphic);

        cover.RaycastTarget = false;
        ui.Tap(Center);
        Assert.Equal(["under:down"], lines);
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlock_LetsThePointerThrough()
    {
        using var ui = new UiScene();
        var lines = new List<string>();
        var canvas = ui.Canvas();
        Log(ui.Box("under", canvas.RectTransform, Vector2.Zero, new Vector2(100, 100)), lines, "down");
        // The cover box sits inside the group, so it stops the first tap and lets the second
        // through once the group no longer blocks. Two taps therefore leave one line.
        var overlay = UiObjects.Create<CanvasGroup>("overlay", canvas.RectTransform);
        ui.Box("cover", overlay.SceneObject.GetComponent<Engine.Ui.Layout.RectTransform>()!, Vector2.Zero, new Vector2(100, 100));

        ui.Tap(Center);
        overlay.BlocksRaycasts = false;
        ui.Tap(Center);

        Assert.Equal(["under:down"], lines);
    }

    [Fact]
    public void Events_BubbleToTheNearestAncestorThatHandlesThem()
    {
        using var ui = new UiScene();
        var lines = new List<string>();
        var canvas = ui.Canvas();
        var row = ui.Box("row", canvas.RectTransform, Vector2.Zero, new Vector2(300, 100));
        Log(row, lines);
        var icon = ui.Box("icon", row.RectTransform, Vector2.Zero, new Vector2(50, 50));
        var clicks = icon.SceneObject.AddComponent<ClickCounter>();

        ui.Tap(Center);

        // The icon handles only clicks, so enter, down and up bubble to the row. The click would
        // belong to the icon, which did not take the press, so neither object gets one.
        Assert.Equal(["row:enter", "row:down", "row:up"], lines);
        Assert.Equal(0, clicks.Count);
        // This point is inside the row but beside the 50-wide icon, so the row takes both press
        // and click. No second enter appears because the pointer never left the row.
        ui.Tap(Center + new Vector2(100, 0));
        Assert.Equal(["row:enter", "row:down", "row:up", "row:down", "row:up", "row:click"], lines);
    }

    [Fact]
    public void Mask_ClipsHitTestingOfTheElementsInsideIt()
    {
        using var ui = new UiScene();
        var lines = new List<string>();
        var canvas = ui.Canvas();
        var mask = UiObjects.Create<RectMask>("mask", canvas.RectTransform);
        mask.RectTransform.SizeDelta = new Vector2(100, 100);
        Log(ui.Box("under", canvas.RectTransform, Vector2.Zero, new Vector2(400, 400)), lines, "down");
        // The mask was created before "under" and would lie beneath it; moving it last puts its
        // children on top.
        mask.Node.SetAsLastSibling();
        Log(ui.Box("clipped", mask.RectTransform, Vector2.Zero, new Vector2(300, 300)), lines, "down");
        var free = ui.Box("free", mask.RectTransform, new Vector2(0, 100), new Vector2(50, 50));
        // The box spans y = 75 to 125, wholly outside the mask's ±50, so it can be hit only
        // because it opts out of masking.
        free.Maskable = false;
        Log(free, lines, "down");

        ui.Tap(Center + new Vector2(40, 0));
        // x = 120 is within the clipped box's own ±150 but outside the mask, so the tap falls
        // through to "under".
        ui.Tap(Center + new Vector2(120, 0));
        ui.Tap(Center + new Vector2(0, 110));

        Assert.Equal(["clipped:down", "under:down", "free:down"], lines);
    }

    [Fact]
    public void EnterAndExit_FollowThePointerAcrossSiblingsAndAncestors()
    {
        using var ui = new UiScene();
        var lines = new List<string>();
        var canvas = ui.Canvas();
        var panel = ui.Box("panel", canvas.RectTransform, Vector2.Zero, new Vector2(400, 200));
        Log(panel, lines, "enter", "exit");
        Log(ui.Box("left", panel.RectTransform, new Vector2(-100, 0), new Vector2(100, 100)), lines, "enter", "exit");
        Log(ui.Box("right", panel.RectTransform, new Vector2(100, 0), new Vector2(100, 100)), lines, "enter", "exit");
        Log(ui.Box("elsewhere", canvas.RectTransform, new Vector2(0, 500), new Vector2(100, 100)), lines, "enter", "exit");

        // The centre is in the gap between the two children, so only the panel is entered.
        ui.MoveTo(Center);
        ui.MoveTo(Center + new Vector2(-100, 0));
        ui.MoveTo(Center + new Vector2(100, 0));
        ui.MoveTo(Center + new Vector2(0, 500));
        // The screen corner is over no element, which must empty the hover list.
        ui.MoveTo(Vector2.Zero);

        // Moving onto a child does not exit the panel, and crossing from left to right leaves the
        // panel's state alone. When the pointer leaves both, the child exits before its parent.
        Assert.Equal(
        [
            "panel:enter", "left:enter", "left:exit", "right:enter",
            "right:exit", "panel:exit", "elsewhere:enter", "elsewhere:exit",
        ], lines);
        Assert.Empty(ui.Events.Pointer.Hovered);
    }

    /// <summary>
    /// The path holds x offsets from the centre: 0 is over the target, 200 is over empty canvas and
    /// 400 is over the other box.
    /// </summary>
    [Theory]
    [InlineData("release over it", new[] { 0f }, true)]
    [InlineData("slide off and release", new[] { 200f }, false)]
    [InlineData("slide off, come back, release", new[] { 200f, 0f }, true)]
    [InlineData("release over another target", new[] { 400f }, false)]
    public void Click_FiresOnlyWhenReleasedOverThePressedObject(string scenario, float[] path, bool clicks)
    {
        using var ui = new UiScene();
        var lines = new List<string>();
        var canvas = ui.Canvas();
        Log(ui.Box("target", canvas.RectTransform, Vector2.Zero, new Vector2(100, 100)), lines, "down", "up", "click");
        Log(ui.Box("other", canvas.RectTransform, new Vector2(400, 0), new Vector2(100, 100)), lines, "down", "up", "click");

        ui.Press(Center);
        foreach (var x in path)
            ui.MoveTo(Center + new Vector2(x, 0));
        ui.Release();

        // The pressed object gets its up wherever the release happens; only the click depends on
        // the place. The other box logs the same events and must stay silent.
        string[] expected = clicks ? ["target:down", "target:up", "target:click"] : ["target:down", "target:up"];
        Assert.True(expected.SequenceEqual(lines), $"{scenario}: {string.Join(", ", lines)}");
    }

    [Fact]
    public void Drag_BeginsPastTheThresholdAndEndsWithTheReleaseAnywhere()
    {
        using var ui = new UiScene();
        var lines = new List<string>();
        var canvas = ui.Canvas();
        Log(ui.Box("knob", canvas.RectTransform, Vector2.Zero, new Vector2(100, 100)), lines, "down", "begin", "drag", "end", "up", "click");

        ui.Press(Center);
        // Six units are too few to start a drag. The next point, (6, 9), is about 10.8 from the
        // press and is enough; begin and the first drag then arrive in the same frame.
        ui.MoveTo(Center + new Vector2(6, 0));
        Assert.Equal(["knob:down"], lines);
        Assert.False(ui.Events.Pointer.Dragging);

        ui.MoveTo(Center + new Vector2(6, 9));
        Assert.Equal(["knob:down", "knob:begin", "knob:drag"], lines);
        var pointer = ui.Events.Pointer;
        Assert.True(pointer.Dragging);
        Assert.Equal(Center, pointer.PressPosition);
        // Delta is measured from the previous position (6, 0), not from the press.
        Assert.Equal(new Vector2(0, 9), pointer.Delta);

        // A frame without movement must add no drag line; the second drag in the final list
        // belongs to the move after it.
        ui.Frame();
        ui.MoveTo(Center + new Vector2(300, 9));
        ui.Release();

        // The release happens far outside the knob, which still gets up and then end, but no
        // click.
        Assert.Equal(["knob:down", "knob:begin", "knob:drag", "knob:drag", "knob:up", "knob:end"], lines);
        Assert.False(pointer.Dragging);
    }

    [Fact]
    public void DragOfAnAncestor_TakesThePressAwayFromTheButtonUnderIt()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var list = ui.Box("list", canvas.RectTransform, Vector2.Zero, new Vector2(400, 400));
        // The list handles drags but not presses, while the button on the tile inside it takes the
        // press.
        var drags = list.SceneObject.AddComponent<DragRecorder>();
        var tile = ui.Box("tile", list.RectTransform, Vector2.Zero, new Vector2(100, 100));
        var button = tile.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Press(Center);
        Assert.True(button.IsPointerDown);
        // Thirty units pass the threshold, so the list's drag begins and the button loses its
        // pressed state.
        ui.MoveTo(Center + new Vector2(0, 30));
        Assert.False(button.IsPointerDown);
        // The pointer comes back over the button before the release, so the missing click is due
        // to the drag and not to the position.
        ui.MoveTo(Center);
        ui.Release();

        Assert.Equal(0, clicks);
        Assert.Equal(["begin (540, 990) from (540, 960)", "drag", "drag", "end"], drags.Lines);
    }

    [Fact]
    public void TouchSurface_CoversTheCanvasReportsEventsAndDragsWithoutThreshold()
    {
        using var ui = new UiScene(540, 960);
        var canvas = ui.Canvas();
        var surface = UiObjects.Create<TouchSurface>("touch", canvas.RectTransform);
        surface.UseDragThreshold = false;
        // Created after the surface, the button lies on top of it, so the later tap must reach the
        // button and leave no entry among the surface's events.
        var button = ui.Box("button", canvas.RectTransform, new Vector2(0, 600), new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var events = new List<string>();
        surface.PointerDown += e => events.Add($"down {e.Position}");
        surface.DragBegan += e => events.Add($"begin {e.PressPosition}");
        surface.Dragged += e => events.Add($"drag {e.Delta}");
        surface.DragEnded += _ => events.Add("end");
        surface.PointerUp += e => events.Add($"up {e.Position}");

        ui.Press(new Vector2(10, 10));
        // One unit would be too little for a normal drag; with the threshold off it begins at
        // once.
        ui.MoveTo(new Vector2(11, 10));
        ui.Release();
        // The canvas scale is one half here, so the button's local y of 600 is 300 screen units
        // above the centre.
        ui.Tap(new Vector2(270, 480 + 300));

        Assert.Equal(["down <10, 10>", "begin <10, 10>", "drag <1, 0>", "up <11, 10>", "end"], events);
        Assert.Equal(1, clicks);
        // No size was given to the surface, so it must fill the whole screen by itself.
        Assert.Equal(new Engine.Ui.Layout.Rect(0, 0, 540, 960), surface.RectTransform.ScreenBounds);
    }

    [Fact]
    public void PressedObjectDeactivated_GetsNoUpAndTheNextPressWorks()
    {
        using var ui = new UiScene();
        var lines = new List<string>();
        var canvas = ui.Canvas();
        var first = ui.Box("first", canvas.RectTransform, Vector2.Zero, new Vector2(100, 100));
        Log(first, lines, "down", "up", "click", "exit");
        Log(ui.Box("second", canvas.RectTransform, new Vector2(300, 0), new Vector2(100, 100)), lines, "down", "up", "click");

        ui.Press(Center);
        // The object vanishes while the pointer is still held on it. Its log also listens for
        // exit, so the single "first:down" shows that no up, click or exit follows, and the tap on
        // the second box shows that no stale press remains.
        first.SceneObject.SetActive(false);
        ui.Release();
        ui.Tap(Center + new Vector2(300, 0));

        Assert.Equal(["first:down", "second:down", "second:up", "second:click"], lines);
    }

    [Fact]
    public void IdleFrames_WithThePointerOverAButton_AllocateNothing()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var panel = ui.Box("panel", canvas.RectTransform, Vector2.Zero, new Vector2(600, 600));
        panel.SceneObject.AddComponent<RectMask>();
        ui.Box("button", panel.RectTransform, Vector2.Zero, new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        UiObjects.Create<Text>("label", panel.RectTransform).Value = "<b>Play</b>";
        ui.MoveTo(Center);
        // These frames let first-time work such as layout allocate before the counter is read.
        ui.Frames(10);

        // The counter covers the calling thread only. The second reading is taken before
        // Assert.Equal runs, so the assertion's own allocations do not count.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        ui.Frames(60);

        Assert.Equal(allocated, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Has no down handler, so a press on its object bubbles on to an ancestor while clicks stop
    /// here.
    /// </summary>
    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Count { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Count++;
    }

    /// <summary>
    /// Leaves presses and clicks unhandled, so that a button inside the same object can own the
    /// press until a drag begins.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Lines { get; } = new();

        /// <summary>
        /// Writes down both positions, to show that the drag begins at the current point while the
        /// press point is kept.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData) =>
            Lines.Add($"begin ({eventData.Position.X}, {eventData.Position.Y}) from ({eventData.PressPosition.X}, {eventData.PressPosition.Y})");

        public void OnDrag(PointerEventData eventData) => Lines.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Lines.Add("end");
    }
}
