/*
 * Checks the coin bar, which counts, slides and shakes, and the coin flight, which reports its
 * first and last arrival. Each test builds a small canvas by hand inside a UiSceneFixture and then
 * advances time itself, frame by frame or with RunFor. Nothing moves between those calls, so a
 * text, position or callback can be checked at a chosen moment.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Elements;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>
/// The stored player is reached through the UiSceneFixture type and not through an instance, so
/// these tests must not run beside others that change it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CoinTests
{
    /// <summary>
    /// Builds a bar whose text sits in a container, plus a marker at x = -400 for the slide to the
    /// left. Set the stored amount before calling this: the frame run at the end lets the element
    /// show it as its starting value.
    /// </summary>
    private static (CurrencyElement Bar, Text Text, SceneNode Container) CoinBar(UiSceneFixture ui)
    {
        var canvas = UiObjects.CreateCanvas("Ui");
        var bar = UiObjects.CreateElement("Bar", canvas.RectTransform);
        var container = UiObjects.CreateElement("Container", bar);
        var text = UiObjects.Create<Text>("Amount", container);
        var left = UiObjects.CreateElement("Left", canvas.RectTransform);
        left.AnchoredPosition = new Vector2(-400, 0);
        var element = bar.SceneObject.AddComponent<CurrencyElement>();
        element.Bind(text, container.Node, left.Node);
        ui.Frame();
        return (element, text, container.Node);
    }

    [Fact]
    public void StoredAmountChange_CountsTheTextUpWithinASecond_AndSettlesAfterIt()
    {
        using var ui = new UiSceneFixture();
        UiSceneFixture.Player.CurrencyAmount = 900;
        var (bar, text, _) = CoinBar(ui);
        Assert.Equal("900", text.Value);

        UiSceneFixture.Player.CurrencyAmount = 10_900;
        var seen = new List<string>();
        // 66 frames are 1.1 seconds at sixty a second, a little more than the count of one second
        // needs.
        for (var i = 0; i < 66; i++)
        {
            ui.Frame();
            // Keeps a text only when it differs from the one before, so a direct jump from 900 to
            // 10.9K would leave two entries at most and fail the check below.
            if (seen.Count == 0 || seen[^1] != text.Value)
                seen.Add(text.Value);
        }

        Assert.Equal("10.9K", text.Value);
        Assert.True(seen.Count > 5, "the amount ticks through values on its way");
        Assert.Equal(10_900, bar.CurrentCoin);
    }

    [Fact]
    public void ACount_FormatsTheTextOnlyWhenWhatItShowsChanges()
    {
        using var ui = new UiSceneFixture();
        UiSceneFixture.Player.CurrencyAmount = 20_000;
        var (_, text, _) = CoinBar(ui);

        UiSceneFixture.Player.CurrencyAmount = 20_500;
        var texts = new List<string> { text.Value };
        for (var i = 0; i < 70; i++)
        {
            ui.Frame();
            // Compares references, not contents: a text formatted again to the same "20.1K" would
            // be a new string, be added here and break the expected list.
            if (!ReferenceEquals(texts[^1], text.Value))
                texts.Add(text.Value);
        }

        // 20K to 20.5K: six texts over the second's sixty frames, each set once.
        Assert.Equal(["20K", "20.1K", "20.2K", "20.3K", "20.4K", "20.5K"], texts);
    }

    [Fact]
    public void SlideLeft_Twice_MovesOnce_AndShake_EndsUpright()
    {
        using var ui = new UiSceneFixture();
        var (bar, _, container) = CoinBar(ui);
        var x = container.LocalPosition.X;

        bar.TweenLeftCoinView();
        ui.RunFor(0.3);
        bar.TweenLeftCoinView();
        ui.RunFor(1.0);

        Assert.Equal(CoinBarPos.CoinBarLeft, bar.CoinBarPosition);
        Assert.Equal(-400f, container.LocalPosition.X, 0.5f);
        // Guards the check above, which would prove nothing if the container had started at -400.
        Assert.NotEqual(x, container.LocalPosition.X);

        bar.ShakeElement();
        ui.RunFor(0.15);
        Assert.NotEqual(Quaternion.Identity, container.LocalRotation);
        ui.RunFor(0.3);
        Assert.Equal(Quaternion.Identity, container.LocalRotation);
    }

    /// <summary>
    /// Coin n lands at 0.05 × n + 1.7 s. The first lands at 1.75 s, the tenth at 2.2 s, and a
    /// single coin is both first and last, so both callbacks come at 1.75 s, still in that order.
    /// </summary>
    [Theory]
    [InlineData(10, 1.75, 2.2)]
    [InlineData(1, 1.75, 1.75)]
    public void Flight_ReportsTheFirstAndTheLastArrivalOnTime(int coinCount, double first, double last)
    {
        using var ui = new UiSceneFixture();
        var canvas = UiObjects.CreateCanvas("Ui");
        var origin = UiObjects.CreateElement("Origin", canvas.RectTransform);
        var target = UiObjects.CreateElement("Target", canvas.RectTransform);
        target.AnchoredPosition = new Vector2(300, 800);
        var coins = Enumerable.Range(0, coinCount).Select(i => UiObjects.Create<Image>("Coin" + i, origin).SceneObject).ToList();
        var flight = origin.SceneObject.AddComponent<MovingCoinAnimator>();
        flight.Bind(coins, target.Node);
        var events = new List<(string Which, double At)>();
        var start = ui.Host.Time.Time;

        flight.Move(() => events.Add(("first", ui.Host.Time.Time - start)), () => events.Add(("last", ui.Host.Time.Time - start)));
        ui.RunFor(0.2);
        Assert.True(coins[0].ActiveSelf);
        ui.RunFor(3);

        Assert.Equal(["first", "last"], events.Select(e => e.Which).ToArray());
        Assert.Equal(first, events[0].At, 0.02);
        Assert.Equal(last, events[1].At, 0.02);
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
        Assert.Equal(1f, flight.GetDuration());
    }

    [Fact]
    public void NewFlight_ReplacesTheHandlers()
    {
        using var ui = new UiSceneFixture();
        var canvas = UiObjects.CreateCanvas("Ui");
        var origin = UiObjects.CreateElement("Origin", canvas.RectTransform);
        var coins = Enumerable.Range(0, 3).Select(i => UiObjects.Create<Image>("Coin" + i, origin).SceneObject).ToList();
        var flight = origin.SceneObject.AddComponent<MovingCoinAnimator>();
        flight.Bind(coins, canvas.RectTransform.Node);
        var calls = new List<string>();

        flight.Move(() => calls.Add("old first"), () => calls.Add("old last"));
        ui.RunFor(0.3);
        // The second flight starts at 0.3 s, before the first one could report its arrival at 1.75
        // s, so the old handlers have not run yet and must not run later.
        flight.Move(() => calls.Add("new first"), () => calls.Add("new last"));
        ui.RunFor(3);

        Assert.Equal(["new first", "new last"], calls);
    }
}
