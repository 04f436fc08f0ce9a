/*
 * Drives ScientificNumberAnimator by hand through Tick and records what it writes to its text
 * target. A count begins with UpdateValue, moves by a linear step on each Tick, and on its last
 * tick writes the stepped value, then the exact target, before it reports completion. The tests
 * compare the whole list of recorded texts, so an extra or missing write fails as well as a wrong
 * number. xUnit creates a new instance for each test, which gives each one its own recorder and
 * culture scope.
 */
using System.Globalization;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection("Static state")]
public sealed class ScientificNumberAnimatorTests : IDisposable
{
    /// <summary>
    /// Writes plain invariant numbers without a suffix, so the steps of a count can be read
    /// directly from the recorded texts.
    /// </summary>
    private static readonly ScientificFloatFormatter Plain =
        value => value.ToDouble().ToString("0.###", CultureInfo.InvariantCulture);

    private readonly CultureScope _culture = new("en-US");
    private readonly RecordingText _text = new();

    public void Dispose() => _culture.Dispose();

    [Fact]
    public void Construct_WithoutFormatter_ShowsValueAtOnceWithTwoDecimalsAndSuffix()
    {
        var animator = new ScientificNumberAnimator(_text, new ScientificFloat(1.234f, 3));

        // One entry proves that the constructor writes the text itself, without waiting for a
        // Tick.
        Assert.Equal(["1.23k"], _text.Shown);
        Assert.Same(ScientificNumberAnimator.DefaultFormatter, animator.Formatter);
        Assert.Same(_text, animator.Behaviour);
    }

    [Fact]
    public void SetFormat_ShowsValueWithNewFormatterAtOnce()
    {
        var animator = new ScientificNumberAnimator(_text, new ScientificFloat(1.5f, 3));

        animator.SetFormat(Plain);

        Assert.Equal(["1.5k", "1500"], _text.Shown);
    }

    [Fact]
    public void UpdateValue_ZeroTimer_ShowsTargetAndCompletesWithinCall()
    {
        var start = new ScientificFloat(1f, 2);
        var target = new ScientificFloat(2f, 3);
        var animator = new ScientificNumberAnimator(_text, start, Plain);
        var events = new List<string>();
        animator.UpdateComplete += () => events.Add("complete");

        animator.UpdateValue(target, 0f, () => events.Add("callback"));

        // The event fires before the callback passed to the call, and both have run by the time
        // UpdateValue returns.
        Assert.Equal(["complete", "callback"], events);
        Assert.Equal("2000", _text.Last);
        Assert.False(animator.IsUpdating);
        // The animator keeps the object it was given at construction and changes it in place, so
        // the caller's start now holds 2000. The target is only copied by value and stays a
        // separate object.
        Assert.Same(start, animator.GetValue());
        Assert.True(animator.GetValue() == target);
        Assert.NotSame(target, animator.GetValue());
    }

    [Fact]
    public void UpdateValue_OverOneSecond_CountsLinearlyPerTickAndCompletesOnLastTick()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero, Plain);
        int completed = 0;

        animator.UpdateValue(new ScientificFloat(1f, 3), 1f, () => completed++);
        // Starting a count writes nothing; the single 0 comes from the constructor.
        Assert.Equal(["0"], _text.Shown);

        for (int tick = 0; tick < 3; tick++)
        {
            animator.Tick(0.25f);
        }

        Assert.Equal(["0", "250", "500", "750"], _text.Shown);
        Assert.Equal(0, completed);
        Assert.True(animator.IsUpdating);

        animator.Tick(0.25f);

        // Steps of 0.25 are exact in binary, so four of them reach 1 second without drift. The
        // last tick writes 1000 twice: once as the fourth step and once as the final target.
        Assert.Equal(["0", "250", "500", "750", "1000", "1000"], _text.Shown);
        Assert.Equal(1, completed);
        Assert.False(animator.IsUpdating);
    }

    [Fact]
    public void Tick_LastFrameLongerThanRemainingTime_OvershootsThenEndsExactlyOnTarget()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero, Plain);
        var target = new ScientificFloat(1f, 2);

        animator.UpdateValue(target, 1f);
        animator.Tick(0.4f);
        animator.Tick(0.4f);
        animator.Tick(0.4f);

        // The step is not clamped to the time left: three ticks of 0.4 make 1.2 seconds, so the
        // third writes 120. The target written straight after it corrects the text to 100.
        Assert.Equal(["0", "40", "80", "120", "100"], _text.Shown);
        Assert.True(animator.GetValue() == target);
    }

    [Fact]
    public void Tick_WithoutRunningCount_DoesNothing()
    {
        var animator = new ScientificNumberAnimator(_text, new ScientificFloat(5f, 0), Plain);
        int completed = 0;
        animator.UpdateComplete += () => completed++;

        animator.Tick(0.5f);
        animator.UpdateValue(new ScientificFloat(6f, 0), 0.5f);
        animator.Tick(0.5f);
        animator.Tick(0.5f);

        // The tick before the count and the one after its end leave no entry and do not raise the
        // event again.
        Assert.Equal(["5", "6", "6"], _text.Shown);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void UpdateValue_WhileCounting_ReplacesCountAndRunsEarlierCallbackAtNextCompletion()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero, Plain);
        var callbacks = new List<string>();

        animator.UpdateValue(new ScientificFloat(1f, 3), 1f, () => callbacks.Add("first"));
        animator.Tick(0.5f);
        // The new count starts from the 500 reached so far, not from the old start or target, so
        // half a second later the text shows 250.
        animator.UpdateValue(ScientificFloat.Zero, 1f, () => callbacks.Add("second"));
        Assert.Empty(callbacks);

        animator.Tick(0.5f);
        Assert.Equal("250", _text.Last);
        Assert.Empty(callbacks);

        animator.Tick(0.5f);
        Assert.Equal(["0", "500", "250", "0", "0"], _text.Shown);
        // Replacing a count does not drop its callback. Callbacks are kept in the order they were
        // added and run together when a count finally completes.
        Assert.Equal(["first", "second"], callbacks);

        animator.Tick(0.5f);
        Assert.Equal(5, _text.Shown.Count);
    }

    [Fact]
    public void UpdateValue_FromCompletionCallback_StartsNextCountThatRunsToItsEnd()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero, Plain);
        bool secondDone = false;

        // The callback starts another count while the first is still completing, so the animator
        // must not clear its running state or its pending callbacks after the callbacks have run;
        // that would lose the new count.
        animator.UpdateValue(new ScientificFloat(1f, 1), 0.5f, () =>
            animator.UpdateValue(new ScientificFloat(3f, 1), 1f, () => secondDone = true));
        animator.Tick(0.5f);

        Assert.True(animator.IsUpdating);
        Assert.False(secondDone);

        animator.Tick(0.5f);
        animator.Tick(0.5f);

        Assert.True(secondDone);
        // The second count runs from 10 to 30 over one second, giving 20 halfway and then 30 twice
        // on its last tick.
        Assert.Equal(["0", "10", "10", "20", "30", "30"], _text.Shown);
    }

    [Fact]
    public void Dispose_DuringCount_StopsCountAndRunsPendingCallbacksOnce()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero, Plain);
        int callbacks = 0;
        int completions = 0;
        animator.UpdateComplete += () => completions++;
        animator.UpdateValue(new ScientificFloat(1f, 3), 1f, () => callbacks++);
        animator.Tick(0.25f);

        animator.Dispose();
        animator.Tick(0.25f);
        animator.Dispose();

        // Disposal counts as completion for listeners, so code waiting on a callback is released,
        // but the text stays at 250 and does not jump to the target. The second Dispose must not
        // run them again.
        Assert.Equal(1, callbacks);
        Assert.Equal(1, completions);
        Assert.Equal(["0", "250"], _text.Shown);
        // Even a zero timer, which needs no later Tick, is refused once the animator is disposed.
        Assert.Throws<ObjectDisposedException>(() => animator.UpdateValue(ScientificFloat.Zero, 0f));
    }

    [Fact]
    public void Tick_NegativeFrameTime_IsRejected()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero, Plain);

        // No count is running here, so the argument has to be checked before the early exit for an
        // idle animator.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Tick(-0.1f));
    }

    private sealed class RecordingText : ITextTarget
    {
        public List<string> Shown { get; } = [];

        public string Last => Shown[^1];

        public string Text
        {
            set => Shown.Add(value);
        }
    }
}
