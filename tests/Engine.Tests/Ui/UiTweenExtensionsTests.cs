/*
 * Steps an EngineHost by hand to check that tweens on a RectTransform and an Image pass their
 * midpoint, land on their end values and can be killed by naming the image they act on.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui;
using Engine.Ui.Elements;

namespace Engine.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class UiTweenExtensionsTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ElementTweens_ReachTheirEndValues_AndAreKilledThroughTheirElement()
    {
        var canvas = UiObjects.CreateCanvas("canvas");
        var image = UiObjects.Create<Image>("image", canvas.GetComponent<Engine.Ui.Layout.RectTransform>()!);
        image.Color = Color.White;
        var rect = image.GetComponent<Engine.Ui.Layout.RectTransform>()!;

        rect.TweenAnchoredPosition(new Vector2(100, 50), 0.5f).SetEase(Ease.Linear);
        image.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        image.TweenFillAmount(0.25f, 1f);
        _host.RunFor(0.25);
        Assert.Equal(50f, rect.AnchoredPosition.X, 1);
        Assert.Equal(0.5f, image.Color.A, 1);

        _host.RunFor(0.3);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(1f, image.Color.R);
        // At 0.55 s the two 0.5 s tweens are over and only the 1 s fill tween still targets the
        // image, so Kill reports 1.
        Assert.Equal(1, Tweening.Kill(image));
    }
}
