/*
 * Checks how a Button turns pointer input into selection states, tints and clicks. MakeButton puts
 * a Button on a 200 by 100 image at the screen centre; a test then drives the UiScene with calls
 * such as MoveTo, Press, Release and Tap, and reads the button's state, the image's tint or what
 * listeners recorded. ReleaseClickButton shows that a subclass can decide itself when OnClick is
 * raised.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Events;
using Engine.Ui.Layout;

namespace Engine.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class ButtonTests
{
    private static readonly Vector2 Center = new(540, 960);
    /// <summary>
    /// Lies outside the button, which spans 440 to 640 by 910 to 1010 around Center.
    /// </summary>
    private static readonly Vector2 Off = new(100, 100);

    /// <summary>
    /// The colours differ per state, so a tint identifies its state; the zero fade lets it be read
    /// straight after the input.
    /// </summary>
    private static readonly ColorBlock Instant = new(
        Color.White, new Color(0.9f, 0.9f, 0.9f), new Color(0.5f, 0.5f, 0.5f), new Color(0.2f, 0.2f, 0.2f, 0.5f), FadeDuration: 0f);

    private static (Button Button, Image Image) MakeButton(UiScene ui, RectTransform? parent = null)
    {
        var image = ui.Box("button", parent ?? ui.Canvas().RectTransform, Vector2.Zero, new Vector2(200, 100));
        var button = image.SceneObject.AddComponent<Button>();
        return (button, image);
    }

    [Fact]
    public void TargetGraphic_IsTintedForEachState()
    {
        using var ui = new UiScene();
        var (button, image) = MakeButton(ui);
        button.Colors = Instant;
        var seen = new List<(SelectionState, Color)>();
        void Step(Action act)
        {
            act();
            seen.Add((button.CurrentState, image.TintColor));
        }

        Step(() => ui.MoveTo(Off));
        Step(() => ui.MoveTo(Center));
        // The press is remembered while the pointer slides off: the state drops to Normal, returns
        // to Pressed on re-entry and becomes Highlighted on release.
        Step(() => ui.Press(Center));
        Step(() => ui.MoveTo(Off));
        Step(() => ui.MoveTo(Center));
        Step(() => ui.Release());
        // No pointer event accompanies this change, so a frame is run before the sample is taken.
        Step(() =>
        {
            button.Interactable = false;
            ui.Frame();
        });
        Step(() =>
        {
            button.Interactable = true;
            ui.MoveTo(Off);
        });

        Assert.Equal(
        [
            (SelectionState.Normal, Instant.Normal),
            (SelectionState.Highlighted, Instant.Highlighted),
            (SelectionState.Pressed, Instant.Pressed),
            (SelectionState.Normal, Instant.Normal),
            (SelectionState.Pressed, Instant.Pressed),
            (SelectionState.Highlighted, Instant.Highlighted),
            (SelectionState.Disabled, Instant.Disabled),
            (SelectionState.Normal, Instant.Normal),
        ], seen);
        // The tint is held apart from the image's own colour, which the transitions leave alone.
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void Tint_FadesOverItsDurationInRealTime()
    {
        using var ui = new UiScene();
        var (button, image) = MakeButton(ui);
        button.Colors = Instant with { FadeDuration = 0.1f };
        // With scaled time stopped, the fade can advance on unscaled time only. R goes from 1 to
        // 0.9, so a first reading strictly between them proves a gradual change.
        ui.Host.Time.TimeScale = 0f;
        ui.MoveTo(Off);

        ui.MoveTo(Center);
        ui.Frame();
        var halfway = image.TintColor;
        ui.Frames(6);

        Assert.InRange(halfway.R, 0.91f, 0.99f);
        Assert.Equal(Instant.Highlighted, image.TintColor);
    }

    [Fact]
    public void OnClick_RunsListenersInOrderAndRemovedOnesNoLonger()
    {
        using var ui = new UiScene();
        var (button, _) = MakeButton(ui);
        var calls = new List<string>();
        void First() => calls.Add("first");
        void Second() => calls.Add("second");
        button.OnClick.AddListener(First);
        button.OnClick.AddListener(Second);
        button.OnClick.AddListener(First);

        ui.Tap(Center);
        // Takes out one registration, the last: First, Second, First becomes First, Second, so the
        // next tap logs first, second. The second removal leaves Second alone, and a third finds
        // nothing and returns false.
        Assert.True(button.OnClick.RemoveListener(First));
        ui.Tap(Center);
        Assert.True(button.OnClick.RemoveListener(First));
        Assert.False(button.OnClick.RemoveListener(First));
        ui.Tap(Center);

        Assert.Equal(["first", "second", "first", "first", "second", "second"], calls);
    }

    [Fact]
    public void Listener_ThatThrowsOrRemovesItself_DoesNotStopTheOthers()
    {
        using var ui = new UiScene();
        using var log = new LogCapture();
        var (button, _) = MakeButton(ui);
        var calls = new List<string>();
        // Declared before the assignment because the lambda has to name itself. It changes the
        // listener list during the invocation, yet the listeners behind it must still be called in
        // that tap.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            button.OnClick.RemoveListener(once!);
        };
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => calls.Add("last"));

        ui.Tap(Center);
        ui.Tap(Center);

        Assert.Equal(["once", "last", "last"], calls);
        Assert.True(log.Contains("broken listener"));
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("disabled behaviour")]
    public void Button_ThatCannotInteract_DoesNotClickAndShowsDisabled(string how)
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var group = UiObjects.Create<CanvasGroup>("group", canvas.RectTransform);
        var (button, image) = MakeButton(ui, group.SceneObject.GetComponent<RectTransform>());
        button.Colors = Instant;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        switch (how)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                group.Interactable = false;
                break;
            default:
                button.Enabled = false;
                break;
        }
        ui.Tap(Center);
        button.Press();

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // Switching the behaviour off reports Disabled like the other two ways, but leaves the
        // image white instead of applying the disabled tint.
        Assert.Equal(how == "disabled behaviour" ? Color.White : Instant.Disabled, image.TintColor);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void DerivedButton_ClickingOnReleaseOverIt_CanReplaceTheClickEvent(bool slideOff, int clicks)
    {
        using var ui = new UiScene();
        var image = ui.Box("button", ui.Canvas().RectTransform, Vector2.Zero, new Vector2(200, 100));
        var button = image.SceneObject.AddComponent<ReleaseClickButton>();
        var count = 0;
        button.OnClick.AddListener(() => count++);

        // Targeted becomes true in OnPointerEnter alone, so this press without a prior move must
        // also deliver an enter event.
        ui.Press(Center);
        if (slideOff)
            ui.MoveTo(Off);
        ui.Release();

        Assert.Equal(clicks, count);
        Assert.False(button.Pressed);
    }

    /// <summary>Clicks on pointer up while over the button and ignores the event system's click.</summary>
    private sealed class ReleaseClickButton : Button
    {
        public bool Pressed { get; private set; }

        private bool Targeted { get; set; }

        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            // A press on a button that cannot interact does not arm the click.
            Pressed = IsInteractable();
        }

        public override void OnPointerEnter(PointerEventData eventData)
        {
            base.OnPointerEnter(eventData);
            Targeted = true;
        }

        public override void OnPointerExit(PointerEventData eventData)
        {
            base.OnPointerExit(eventData);
            Targeted = false;
            // Leaving disarms the press, so coming back with the pointer still held does not click
            // on release.
            Pressed = false;
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            base.OnPointerUp(eventData);
            if (Pressed && Targeted)
                OnClick.Invoke();
            Pressed = false;
        }

        /// <summary>
        /// Left empty, with no base call, so that a release over the button counts once, from
        /// OnPointerUp, and not a second time from the event system's click.
        /// </summary>
        public override void OnPointerClick(PointerEventData eventData)
        {
        }
    }
}
