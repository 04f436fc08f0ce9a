/*
 * Drives the cursor through scripted input on a host without a window. Input set by a test takes
 * effect in the next frame, so each tap or move is followed by RunFrames(1) before anything is
 * checked. xUnit builds a new instance of the class for each test, which gives each its own host,
 * input and list of hook calls.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Events;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>The picture cursor on a headless host: it follows the scripted pointer, steps through its pictures with K
/// and L, switches with Space and shows or hides the system pointer through its hook.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FakeCursorTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly ScriptedInput _input = new();
    /// <summary>
    /// Values passed to the cursor's hook, in order: false hides the system pointer and true shows
    /// it. Comparing the whole list also catches repeated calls.
    /// </summary>
    private readonly List<bool> _pointerCalls = new();

    public FakeCursorTests()
    {
        _host.Input.Source = _input;
        // Turns scripted presses into clicks on UI elements, which the click-through test needs.
        _host.AddSystem(new UiEventSystem());
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets the window size before the cursor exists, then runs one frame so that the tests start
    /// from a cursor that is already set up.
    /// </summary>
    private FakeCursor Create(int width = 1080, int height = 1920)
    {
        _host.Screen.SetSize(width, height);
        var cursor = FakeCursor.Create(_pointerCalls.Add);
        _host.RunFrames(1);
        return cursor;
    }

    /// <summary>
    /// Indexes of the pictures that are active together with their parents. The result is empty
    /// while the system pointer is in use.
    /// </summary>
    private static int[] Shown(FakeCursor cursor) =>
        cursor.CursorPictures.Select((p, i) => (p, i)).Where(x => x.p.SceneObject.ActiveInHierarchy).Select(x => x.i).ToArray();

    [Fact]
    public void Enabled_HidesTheSystemPointer_AndShowsOnlyTheFirstPicture()
    {
        var cursor = Create();

        Assert.Equal(4, cursor.CursorPictures.Length);
        Assert.Equal([false], _pointerCalls);
        Assert.False(cursor.IsSystemPointerVisible);
        Assert.True(cursor.IsPictureShown);
        Assert.Equal([0], Shown(cursor));
    }

    [Theory]
    [InlineData(1080, 1920, 300f, 500f)]
    [InlineData(540, 960, 10f, 950f)]
    [InlineData(1600, 900, 1500f, 20f)]
    public void ThePicturesHotSpot_FollowsThePointer_AtAnyWindowSize(int width, int height, float x, float y)
    {
        var cursor = Create(width, height);
        var pointer = new Vector2(x, y);

        _input.MoveTo(pointer);
        _host.RunFrames(1);

        // Key.None checks picture 0 without a tap, and the three L taps lead to pictures 1, 2 and
        // 3, so the hot spot of all four is measured.
        foreach (var step in new[] { Key.None, Key.L, Key.L, Key.L })
        {
            if (step != Key.None)
            {
                _input.TapKey(step);
                _host.RunFrames(1);
            }
            var picture = cursor.CursorPictures[cursor.CurrentCursor];
            var hotSpot = picture.LocalToScreen(Vector2.Zero);
            Assert.True(Vector2.Distance(pointer, hotSpot) < 0.5f, $"picture {cursor.CurrentCursor}'s hot spot at {hotSpot}, pointer at {pointer}");
        }
        _input.MoveTo(pointer + new Vector2(-7f, 13f));
        _host.RunFrames(1);
        Assert.True(Vector2.Distance(pointer + new Vector2(-7f, 13f), cursor.RectTransform.LocalToScreen(Vector2.Zero)) < 0.5f);
    }

    [Fact]
    public void KAndL_StepThroughThePictures_WrappingAtBothEnds()
    {
        var cursor = Create();
        var seen = new List<int>();

        // From picture 0, K wraps to 3 and then goes to 2. L then goes to 3, wraps to 0, and
        // passes 1, 2 and 3 before it wraps to 0 again.
        foreach (var key in new[] { Key.K, Key.K, Key.L, Key.L, Key.L, Key.L, Key.L, Key.L })
        {
            _input.TapKey(key);
            _host.RunFrames(1);
            seen.Add(cursor.CurrentCursor);
            Assert.Equal([cursor.CurrentCursor], Shown(cursor));
        }

        Assert.Equal([3, 2, 3, 0, 1, 2, 3, 0], seen);
    }

    [Fact]
    public void Space_SwitchesBetweenThePictureAndTheSystemPointer()
    {
        var cursor = Create();

        _input.TapKey(Key.Space);
        _host.RunFrames(1);
        Assert.True(cursor.IsSystemPointerVisible);
        Assert.Empty(Shown(cursor));

        // L still moves the selection from 0 to 1 while no picture is shown, which is seen once
        // Space brings the pictures back.
        _input.TapKey(Key.L);
        _host.RunFrames(1);
        Assert.Empty(Shown(cursor));

        _input.TapKey(Key.Space);
        _host.RunFrames(1);
        Assert.False(cursor.IsSystemPointerVisible);
        Assert.Equal([1], Shown(cursor));
        Assert.Equal([false, true, false], _pointerCalls);
    }

    [Fact]
    public void DisablingTheComponent_GivesTheSystemPointerBack_AndEnablingItHidesItAgain()
    {
        var cursor = Create();
        _input.TapKey(Key.L);
        _host.RunFrames(1);

        // No frame runs after Enabled changes, so the pointer and the pictures must switch within
        // the setter. Picture 1 stays selected through both changes.
        cursor.Enabled = false;
        Assert.True(cursor.IsSystemPointerVisible);
        Assert.Empty(Shown(cursor));

        cursor.Enabled = true;
        Assert.False(cursor.IsSystemPointerVisible);
        Assert.Equal([1], Shown(cursor));
        Assert.Equal([false, true, false], _pointerCalls);
    }

    [Fact]
    public void ThePicture_LetsClicksThroughToTheGameUnderIt()
    {
        var canvas = UiObjects.CreateCanvas("Game", sortingOrder: 0);
        var image = UiObjects.Create<Image>("Play", canvas.RectTransform);
        image.RectTransform.SizeDelta = new Vector2(300f, 300f);
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Create();
        var centre = new Vector2(540f, 960f);

        // Press and release get a frame each so that the event system sees both. The point is the
        // centre of the 1080 by 1920 window, where the button lies.
        _input.Press(centre);
        _host.RunFrames(1);
        _input.Release(centre);
        _host.RunFrames(1);

        Assert.Equal(1, clicks);
        // The picture is still shown, so the click did not get through merely because the cursor
        // was hidden.
        Assert.Equal([0], Shown(Assert.Single(_host.Scene.FindObjectsOfType<FakeCursor>())));
    }
}
