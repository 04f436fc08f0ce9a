/*
 * Drives toggles, a toggle group and a slider with taps, presses and moves of the scripted
 * pointer, then compares what OnValueChanged reported with the state left on the elements.
 * MakeToggle builds a toggle with its mark and optional group, while the slider test assembles its
 * own track and fill.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Elements;

namespace Engine.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class ToggleSliderTests
{
    private static Toggle MakeToggle(UiScene ui, Engine.Ui.Layout.RectTransform parent, Vector2 at, ToggleGroup? group = null)
    {
        var image = ui.Box("toggle", parent, at, new Vector2(100, 100));
        var toggle = image.SceneObject.AddComponent<Toggle>();
        toggle.Mark = ui.Box("mark", image.RectTransform, Vector2.Zero, new Vector2(50, 50));
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void Toggle_ClickFlipsStateAndMark_AndReportsEachChange()
    {
        using var ui = new UiScene();
        var toggle = MakeToggle(ui, ui.Canvas().RectTransform, Vector2.Zero);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        var centre = new Vector2(540, 960);

        ui.Tap(centre);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Mark!.Enabled);
        ui.Tap(centre);
        // Neither this silent set nor the tap on the non-interactable toggle may add to the list,
        // so it ends with just the two changes from the first taps.
        toggle.SetIsOnWithoutNotify(true);
        toggle.Interactable = false;
        ui.Tap(centre);

        Assert.Equal([true, false], seen);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void ToggleGroup_KeepsOneOn_AndAClickOnTheOneOnKeepsIt()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var left = MakeToggle(ui, canvas.RectTransform, new Vector2(-200, 0), group);
        var right = MakeToggle(ui, canvas.RectTransform, new Vector2(200, 0), group);
        left.IsOn = true;

        // Local x = 200 is screen x = 540 + 200. Turning the right toggle on must turn the left
        // one off.
        ui.Tap(new Vector2(740, 960));
        Assert.Equal((false, true), (left.IsOn, right.IsOn));
        // A toggle outside a group would go off on this second tap; the group keeps its active one
        // on.
        ui.Tap(new Vector2(740, 960));
        Assert.Equal((false, true), (left.IsOn, right.IsOn));
        Assert.False(left.Mark!.Enabled);
        Assert.Same(right, group.ActiveToggle);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 25f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 75f)]
    public void Slider_PressJumpsAndDragFollows_WithWholeNumbersAndTheFillAtTheValue(SliderDirection direction, float pressAt, float expected)
    {
        using var ui = new UiScene();
        var track = ui.Box("track", ui.Canvas().RectTransform, Vector2.Zero, new Vector2(400, 40));
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        var fill = UiObjects.CreateElement("fill", track.RectTransform);
        // A zero SizeDelta adds no extra width, so the last check can expect 400 ×
        // NormalizedValue.
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The track is 400 wide around x = 540, so it runs from 340 to 740.
        var left = 540f - 200f;

        // The extra 0.3 makes the raw value about 25.08, or 74.92 from right to left, so the
        // expected 25 and 75 need the rounding of WholeNumbers.
        ui.Press(new Vector2(left + 400f * pressAt + 0.3f, 960));
        Assert.Equal(expected, slider.Value);
        ui.MoveTo(new Vector2(left + 400f * 0.5f, 960));
        // This is 300 beyond the track's left end, so the value must stop at 0, or at 100 when the
        // direction is reversed.
        ui.MoveTo(new Vector2(left - 300f, 960));
        ui.Release();

        var end = direction == SliderDirection.LeftToRight ? 0f : 100f;
        Assert.Equal([expected, 50f, end], seen);
        Assert.Equal(400f * slider.NormalizedValue, fill.Rect.Width, 0.01f);
    }
}
