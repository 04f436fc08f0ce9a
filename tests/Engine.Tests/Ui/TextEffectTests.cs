/*
 * Checks the outline, shadow and whole-text font style of a Text element through the values it
 * reports. Each test builds its own UiScene, changes properties on one Text and reads back
 * offsets, colours, a version number or laid-out runs. Sum folds the outline offsets into one
 * vector for the symmetry check.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;

namespace Engine.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class TextEffectTests
{
    [Fact]
    public void Outline_GivesEightOffsetsAtItsWidth_AndNoneWhenOffOrClear()
    {
        using var ui = new UiScene();
        var text = UiObjects.Create<Text>("t", ui.Canvas().RectTransform);
        Span<Vector2> offsets = stackalloc Vector2[Text.MaxOutlinePasses];

        Assert.Equal(0, text.GetOutlineOffsets(offsets));
        text.OutlineWidth = 4;
        var count = text.GetOutlineOffsets(offsets);
        Assert.Equal(8, count);
        foreach (var offset in offsets[..count])
            Assert.Equal(4f, offset.Length(), 0.01f);
        // Length alone would accept eight copies of one offset; a zero sum also requires them to
        // balance around the text.
        Assert.Equal(Vector2.Zero, Sum(offsets[..count]));

        // The width is still 4 here, so only the clear colour can bring the count down to zero.
        text.OutlineColor = Color.Clear;
        Assert.Equal(0, text.GetOutlineOffsets(offsets));
        text.OutlineWidth = float.NaN;
        Assert.Equal(0f, text.OutlineWidth);
    }

    [Fact]
    public void Effects_FadeWithTheTextAndItsCanvasGroup_AndChangingThemRedraws()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var text = UiObjects.Create<Text>("t", canvas.RectTransform);
        text.Value = "x";
        text.Color = Color.White with { A = 0.5f };
        group.Alpha = 0.5f;
        ui.Frame();
        // Read after the setup and a frame, so that a higher number later comes from the shadow
        // properties.
        var version = text.VisualVersion;

        text.ShadowOffset = new Vector2(3, -3);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.8f);

        Assert.True(text.HasShadow);
        Assert.True(text.VisualVersion > version);
        // Shadow alpha × text alpha × group alpha: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.8f * 0.5f * 0.5f, text.GetEffectColor(text.ShadowColor).A, 0.001f);
    }

    [Fact]
    public void FontStyle_StylesTheWholeText_AndTagsAddToIt()
    {
        using var ui = new UiScene();
        var text = UiObjects.Create<Text>("t", ui.Canvas().RectTransform);
        text.Font = MonospaceMetrics.Instance;
        text.RectTransform.SizeDelta = new Vector2(2000, 200);
        text.Value = "ab<i>cd</i>";
        var plainWidth = text.GetLayout().Width;

        text.FontStyle = Engine.Ui.Typography.FontStyle.Bold;
        var runs = text.GetLayout().Runs;

        Assert.All(runs, r => Assert.True(r.Style.Bold));
        Assert.Contains(runs, r => r.Style.Italic && r.Text == "cd");
        Assert.True(text.GetLayout().Width > plainWidth, "bold advances are wider, so the text is laid out again");
    }

    private static Vector2 Sum(ReadOnlySpan<Vector2> values)
    {
        var sum = Vector2.Zero;
        foreach (var v in values)
            sum += v;
        // Rounding to three decimals drops floating-point residue, so the caller can compare with
        // zero exactly.
        return new Vector2(MathF.Round(sum.X, 3), MathF.Round(sum.Y, 3));
    }
}
