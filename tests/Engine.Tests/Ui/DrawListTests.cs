/*
 * Checks what the CanvasRegistry hands to a renderer: which elements are in the draw list, in what
 * order, with which clip rectangle and group alpha, and at what allocation cost. Tests build a
 * hierarchy of canvases, masks, groups and boxes in a UiScene and read the list or the meshes,
 * often again after a change. Names reduces the list to element names for order checks, while
 * DrawAll walks it as a renderer would.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;

namespace Engine.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class DrawListTests
{
    [Fact]
    public void DrawList_OrdersLayersBySortingOrderAndElementsByHierarchy()
    {
        using var ui = new UiScene();
        var front = ui.Canvas("front", sortingOrder: 10);
        var a1 = ui.Box("a1", front.RectTransform, Vector2.Zero, new Vector2(10, 10));
        ui.Box("a2", a1.RectTransform, Vector2.Zero, new Vector2(10, 10));
        // Without OverrideSorting this canvas takes order 10 from front, and m1 keeps its place in
        // the hierarchy, between a2 and a3.
        var nested = UiObjects.Create<Canvas>("nested", front.RectTransform);
        ui.Box("m1", nested.RectTransform, Vector2.Zero, new Vector2(10, 10));
        ui.Box("a3", front.RectTransform, Vector2.Zero, new Vector2(10, 10));
        var back = ui.Canvas("back", sortingOrder: 0);
        ui.Box("b1", back.RectTransform, Vector2.Zero, new Vector2(10, 10));
        var popup = UiObjects.Create<Canvas>("popup", back.RectTransform);
        // Overriding makes a layer of its own: p1 is drawn last, at 20, though popup sits between
        // b1 and b2 under the canvas of order 0.
        popup.OverrideSorting = true;
        popup.SortingOrder = 20;
        ui.Box("p1", popup.RectTransform, Vector2.Zero, new Vector2(10, 10));
        ui.Box("b2", back.RectTransform, Vector2.Zero, new Vector2(10, 10));

        Assert.Equal(["b1", "b2", "a1", "a2", "m1", "a3", "p1"], Names(ui.Registry));
        Assert.Equal(10, nested.EffectiveSortingOrder);
    }

    [Fact]
    public void DrawList_FollowsSiblingOrderChangesAndTiesOnHierarchyOrder()
    {
        using var ui = new UiScene();
        var first = ui.Canvas("first");
        var second = ui.Canvas("second");
        var x = ui.Box("x", first.RectTransform, Vector2.Zero, new Vector2(10, 10));
        ui.Box("y", first.RectTransform, Vector2.Zero, new Vector2(10, 10));
        ui.Box("z", second.RectTransform, Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(["x", "y", "z"], Names(ui.Registry));

        // The canvases tie on sorting order, so the hierarchy decides. The list has been read once
        // already, so these moves must also reach a list that exists: x goes behind y, and second
        // before first.
        x.Node.SetAsLastSibling();
        second.Node.SetAsFirstSibling();

        Assert.Equal(["z", "y", "x"], Names(ui.Registry));
    }

    [Fact]
    public void DrawList_LeavesOutInactiveObjectsDisabledElementsAndDisabledCanvases()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var hiddenParent = ui.Box("hiddenParent", canvas.RectTransform, Vector2.Zero, new Vector2(10, 10));
        ui.Box("hiddenChild", hiddenParent.RectTransform, Vector2.Zero, new Vector2(10, 10));
        var disabled = ui.Box("disabled", canvas.RectTransform, Vector2.Zero, new Vector2(10, 10));
        var nested = UiObjects.Create<Canvas>("nested", canvas.RectTransform);
        var inner = UiObjects.Create<Canvas>("inner", nested.RectTransform);
        inner.OverrideSorting = true;
        ui.Box("innerChild", inner.RectTransform, Vector2.Zero, new Vector2(10, 10));
        ui.Box("shown", canvas.RectTransform, Vector2.Zero, new Vector2(10, 10));

        // Deactivating an object takes its children out too, disabling an element drops that
        // element, and disabling a canvas also drops the canvases nested in it, even inner, which
        // overrides sorting.
        hiddenParent.SceneObject.SetActive(false);
        disabled.Enabled = false;
        nested.Enabled = false;

        Assert.Equal(["shown"], Names(ui.Registry));
        canvas.Enabled = false;
        Assert.True(ui.Registry.GetDrawList().IsEmpty);
    }

    [Fact]
    public void Masks_ClipTheMaskableElementsBelowThemAndNestedMasksIntersect()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var outer = UiObjects.Create<RectMask>("outer", canvas.RectTransform);
        outer.RectTransform.SizeDelta = new Vector2(200, 200);
        var frame = ui.Box("frame", outer.RectTransform, Vector2.Zero, new Vector2(300, 300));
        var inner = UiObjects.Create<RectMask>("inner", outer.RectTransform);
        inner.RectTransform.SizeDelta = new Vector2(100, 400);
        inner.RectTransform.AnchoredPosition = new Vector2(80, 0);
        ui.Box("row", inner.RectTransform, Vector2.Zero, new Vector2(500, 500));
        var player = ui.Box("player", inner.RectTransform, Vector2.Zero, new Vector2(500, 500));
        player.Maskable = false;
        ui.Box("outside", canvas.RectTransform, Vector2.Zero, new Vector2(500, 500));

        // Keying by name needs the element names in this scene to be unique.
        var items = ui.Registry.GetDrawList().ToArray().ToDictionary(i => i.Graphic.Name);

        Assert.Equal(new Rect(440, 860, 200, 200), items["frame"].Clip);
        // outer spans x 440 to 640 and y 860 to 1060; inner, shifted by 80, spans x 570 to 670 and
        // y 760 to 1160. The overlap is 70 wide and 200 high.
        Assert.Equal(new Rect(570, 860, 70, 200), items["row"].Clip);
        Assert.False(items["player"].HasClip);
        Assert.False(items["outside"].HasClip);
    }

    [Fact]
    public void CanvasGroups_MultiplyTheirAlphaIntoTheMeshUnlessTheyIgnoreTheirParents()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var outer = UiObjects.Create<CanvasGroup>("outer", canvas.RectTransform);
        outer.Alpha = 0.5f;
        var faded = ui.Box("faded", outer.SceneObject.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(10, 10), new Color(1, 1, 1, 0.8f));
        var inner = UiObjects.Create<CanvasGroup>("inner", faded.RectTransform);
        inner.IgnoreParentGroups = true;
        inner.Alpha = 0.25f;
        var own = ui.Box("own", inner.SceneObject.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(10, 10));

        ui.Registry.UpdateLayout();

        // Group alpha is multiplied into the vertex colours: 0.8 * 0.5 = 0.4. own sits below faded
        // but ignores outer, so it has 0.25 and not 0.125.
        Assert.Equal(0.4f, faded.GetMesh().Vertices[0].Color.A, 4);
        Assert.Equal(0.25f, own.GetMesh().Vertices[0].Color.A, 4);
        outer.Alpha = 1f;
        ui.Registry.UpdateLayout();
        Assert.Equal(0.8f, faded.GetMesh().Vertices[0].Color.A, 4);
    }

    [Fact]
    public void DrawList_WhenNothingChanges_AllocatesNothing()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var mask = UiObjects.Create<RectMask>("mask", canvas.RectTransform);
        for (var i = 0; i < 20; i++)
            ui.Box("box" + i, mask.RectTransform, new Vector2(i * 5, 0), new Vector2(10, 10));
        var text = UiObjects.Create<Text>("label", canvas.RectTransform);
        text.Value = "<b>Score</b> <link=\"a\">12</link>";
        // Warm-up: whatever is allocated on first use must exist before the counting starts.
        ui.Frames(3);
        DrawAll(ui.Registry);

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            ui.Frame();
            DrawAll(ui.Registry);
        }

        // The counter is cumulative for this thread, and the argument is evaluated before Assert
        // runs, so equality means that the 50 frames allocated not one byte.
        Assert.Equal(allocated, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>What a renderer reads each frame.</summary>
    private static void DrawAll(CanvasRegistry registry)
    {
        // Runs inside the measured span, so it must not allocate; Names, with its LINQ and arrays,
        // could not stand in for it.
        foreach (var item in registry.GetDrawList())
        {
            item.Graphic.GetMesh();
            if (item.Graphic is Text label)
                label.GetLayout();
        }
    }

    private static string[] Names(CanvasRegistry registry) => registry.GetDrawList().ToArray().Select(i => i.Graphic.Name).ToArray();
}
