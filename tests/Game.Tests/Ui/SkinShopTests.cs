/*
 * Tests the skin shop inside a fully built game scene: which tile is marked as selected, what
 * disposal disconnects, and how the sheet slides. Each test builds its own fixture and opens the
 * in-game panel before it uses the shop. Time moves only through the fixture, so positions can be
 * checked partway through a slide.
 */
using Game.Flow;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class SkinShopTests
{
    [Fact]
    public void Opening_SelectsOneTile_AndATapMovesTheSelection()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        scene.Panels.Open(GameContentTypes.InGamePanel);
        var shop = scene.GamePanels.InGame.SkinShop!;
        Assert.Single(shop.ShopElements, t => t.IsIndicatorShown);

        var target = shop.ShopElements.First(t => !t.IsIndicatorShown);
        target.Button!.Press();
        // The second press lands on the tile that is now selected; it must keep the selection and
        // not toggle it off.
        target.Button.Press();

        Assert.Equal([target], shop.ShopElements.Where(t => t.IsIndicatorShown).ToArray());
    }

    [Fact]
    public void AfterDispose_ATapDoesNothing()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        scene.Panels.Open(GameContentTypes.InGamePanel);
        var shop = scene.GamePanels.InGame.SkinShop!;
        var selected = shop.ShopElements.Single(t => t.IsIndicatorShown);
        shop.Dispose();

        // A tile other than the selected one is pressed, since pressing the selected one would
        // leave the same picture even if the listener still worked.
        shop.ShopElements.First(t => !ReferenceEquals(t, selected)).Button!.Press();

        Assert.Equal([selected], shop.ShopElements.Where(t => t.IsIndicatorShown).ToArray());
        Assert.All(shop.ShopElements, t => Assert.Equal(0, t.Button!.OnClick.ListenerCount));
    }

    [Fact]
    public void ToggleOpenThenClosedWithinTheSecond_GoesBackDownFromWhereItIs()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        scene.Panels.Open(GameContentTypes.InGamePanel);
        var shop = scene.GamePanels.InGame.SkinShop!;
        var sheet = shop.Container!;

        shop.Toggle(true);
        ui.RunFor(0.5);
        var halfway = sheet.AnchoredPosition.Y;
        // The closed sheet rests at -580, so a value in this band shows it is partway up when the
        // closing starts.
        Assert.InRange(halfway, -400f, -150f);
        Assert.True(shop._uiBlocker!.ActiveSelf);
        shop.Toggle(false);
        ui.Frame();
        // One frame after reversing, the sheet may not be higher than before; a closing that
        // started from the fully open position would jump up and fail here.
        Assert.InRange(sheet.AnchoredPosition.Y, -580f, halfway + 0.01f);
        ui.RunFor(0.5);
        // About 0.52 seconds of closing have passed. The slide back lasts a full second even from
        // halfway, so it cannot have arrived yet; the next 0.6 seconds carry it past the end.
        Assert.True(sheet.AnchoredPosition.Y > -580f, "the closing takes its full second");
        ui.RunFor(0.6);

        Assert.Equal(-580f, sheet.AnchoredPosition.Y, 0.01f);
        Assert.False(shop.IsOpen);
        Assert.False(shop._uiBlocker.ActiveSelf);
    }
}
