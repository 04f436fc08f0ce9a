/*
 * Checks what a stretched element keeps when its node moves from one parent to another of
 * different size and scale. Build sets up both parents and the element, and each test then calls
 * SetParent with one of the two worldPositionStays values and runs a frame before it reads the
 * result. With true the corners on screen must stay, and with false the offsets to the parent
 * edges must stay.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Layout;

namespace Engine.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class ReparentTests
{
    /// <summary>
    /// Returns a new array on each call, so corners taken before the move are not overwritten by
    /// those taken after it.
    /// </summary>
    private static Vector3[] Corners(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners;
    }

    /// <summary>
    /// The large parent differs in position, size and scale. Its scale of 0.5 matters: without it,
    /// code that ignores the parent's scale when it keeps the world pose could still pass.
    /// </summary>
    private static (RectTransform Element, RectTransform Small, RectTransform Large) Build(UiScene ui)
    {
        var canvas = ui.Canvas();
        var small = ui.Box("small", canvas.RectTransform, new Vector2(-200, 300), new Vector2(400, 300)).RectTransform;
        var large = ui.Box("large", canvas.RectTransform, new Vector2(100, -200), new Vector2(900, 1200)).RectTransform;
        large.Node.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var element = UiObjects.CreateElement("stretched", small);
        element.StretchToParent();
        element.OffsetMin = new Vector2(20, 10);
        element.OffsetMax = new Vector2(-30, -40);
        return (element, small, large);
    }

    [Fact]
    public void Reparent_KeepingWorldPose_KeepsAStretchedElementsCornersOnScreen()
    {
        using var ui = new UiScene();
        var (element, _, large) = Build(ui);
        var before = Corners(element);

        element.Node.SetParent(large.Node, worldPositionStays: true);
        ui.Frame();

        var after = Corners(element);
        for (var i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(before[i], after[i]) < 0.01f, $"corner {i}: {before[i]} became {after[i]}");
        // Keeping the corners must not be achieved by turning the stretched anchors into point
        // anchors.
        Assert.Equal(Vector2.Zero, element.AnchorMin);
        Assert.Equal(Vector2.One, element.AnchorMax);
    }

    [Fact]
    public void Reparent_KeepingLocalValues_KeepsOffsetsToTheNewParent()
    {
        using var ui = new UiScene();
        var (element, _, large) = Build(ui);

        element.Node.SetParent(large.Node, worldPositionStays: false);
        ui.Frame();

        Assert.Equal(new Vector2(20, 10), element.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), element.OffsetMax);
        // The two horizontal offsets take 20 + 30 = 50 units from the width and the vertical ones
        // 10 + 40 = 50 from the height. The size is in the parent's own units, so its scale of 0.5
        // does not enter.
        Assert.Equal(new Vector2(900 - 50, 1200 - 50), element.Rect.Size);
    }
}
