/*
 * Opens the preview screens at several window sizes and inspects the canvas draw list after the
 * animations have had time to settle. For each drawn graphic it checks the clipped bounds against
 * the window, and for texts also the fit in the box and the drawn font size. Problems are
 * collected and reported together, so one run lists the faults of a screen with the path to each
 * element. The helpers at the end decide which elements are exempt because they are hidden or
 * shrunk.
 */
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Game.Ui;
using Game.Ui.Preview;

namespace Game.Tests.Ui;

/// <summary>Every screen, opened with sample data and settled, keeps its elements on the canvas and its texts in their boxes.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Each name runs at the 1080 x 1920 reference and at half of it, which share one aspect ratio.
    /// The two extra rows add other shapes: a landscape window and a taller 9:20 one.
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var name in UiPreview.Names)
        {
            data.Add(name, 540, 960);
            data.Add(name, 1080, 1920);
        }
        data.Add("gameover-win", 1280, 720);
        data.Add("skins", 720, 1600);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screen_KeepsEveryElementOnTheCanvasAndEveryTextInItsBox(string name, int width, int height)
    {
        // The fixture has to exist before the screen is built, as it sets up the host, the window
        // size and the player record that the screen uses.
        using var ui = new UiSceneFixture(width, height);
        var scene = UiPreview.Build(name);
        // Four seconds of manual clock time let opening animations finish; measuring earlier would
        // catch elements in motion outside their final place.
        ui.RunFor(4.0);

        var screen = new Rect(0, 0, width, height);
        var problems = new List<string>();
        var drawn = 0;
        foreach (var item in CanvasRegistry.For(ui.Host).GetDrawList())
        {
            var graphic = item.Graphic;
            if (ReferenceEquals(item.Canvas.SceneObject.Name, "PreviewBackdrop") || item.Canvas.SceneObject.Name == "PreviewBackdrop")
                continue;
            // Fully transparent graphics and the closed sheet are left out before counting, so
            // they neither cause problems nor help to reach the minimum count.
            if (graphic.DrawColor.A <= 0f || IsParkedOffScreen(graphic.Node, scene))
                continue;
            drawn++;
            var bounds = graphic.RectTransform.ScreenBounds;
            // Only the visible part matters: content scrolled beyond a clip may lie off the
            // screen, and if nothing is left of it the size test below skips it.
            if (item.HasClip)
                bounds = bounds.Intersect(item.Clip);
            if (bounds.Width > 0f && bounds.Height > 0f && !Inside(bounds, screen))
                problems.Add($"{Path(graphic.Node)} at {bounds} leaves the {width} x {height} screen");
            if (graphic is Text text && !string.IsNullOrEmpty(text.PlainText))
            {
                var layout = text.GetLayout();
                var rect = text.RectTransform.Rect;
                if (layout.IsTruncated || layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f)
                    problems.Add($"{Path(graphic.Node)} '{text.PlainText}' needs {layout.Width:0} x {layout.Height:0} in a {rect.Width:0} x {rect.Height:0} box");
                // Readable on a phone-sized window: at least 30 units of the 1080 × 1920 reference, whatever the element's scale.
                var referenceSize = layout.FontSize * text.Node.LossyScale.Y / item.Canvas.ScaleFactor;
                // Dividing by the canvas factor makes window sizes comparable: font size 40 with
                // an overall scale of 0.4 on a canvas with factor 0.5 gives 40 × 0.4 / 0.5 = 32,
                // which passes. Texts shrunk by their own or a parent's scale are exempt.
                if (referenceSize < 30f && !IsScaledDown(text.Node))
                    problems.Add($"{Path(graphic.Node)} '{text.PlainText}' is drawn at {referenceSize:0.#}, below 30");
            }
        }

        // Without this a screen that failed to draw would pass, having no element to complain
        // about.
        Assert.True(drawn > 3, $"{name} draws only {drawn} elements");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The closed skin sheet waits below the screen's edge with only its tab in view.</summary>
    private static bool IsParkedOffScreen(SceneNode node, UiPreviewScene scene)
    {
        var shop = scene.GamePanels.InGame.SkinShop;
        if (shop is null || shop.IsOpen)
            return false;
        // Walks up from the node. Meeting the tab before the sheet means the element is in view
        // and must still be checked; reaching the root means it is not part of the sheet.
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.Name == "Tab")
                return false;
            if (ReferenceEquals(n, shop.Node))
                return true;
        }
        return false;
    }

    /// <summary>Whether the node or an ancestor is scaled below its size (shrunk away or mid-animation).</summary>
    private static bool IsScaledDown(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            // Nodes that hold a Canvas are passed over because their scale fits the reference to
            // the window and can be below 1 on small windows. The 0.999 limit ignores rounding.
            if (n.SceneObject.GetComponent<Canvas>() is null && n.LocalScale.Y < 0.999f)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Half a pixel of overhang is allowed on each side, so rounding in the layout does not count
    /// as leaving the screen.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static string Path(SceneNode node) => node.Parent is null ? node.Name : Path(node.Parent) + "/" + node.Name;
}
