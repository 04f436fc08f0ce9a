/*
 * Plays small clips on an animation rig frame by frame and counts the calls a clip event makes, to
 * pin down when events fire, stay silent or repeat. WithMarkedClip builds a two-state controller,
 * and an EventRecorder on the rig's root notes the playback time at each call. The state added
 * first plays without a Play call, so the order of AddState matters. Event times are fractions of
 * the clip, not seconds.
 */
using Engine.Animation;
using Engine.Logging;

namespace Engine.Tests.Animation;

[Collection(StaticStateCollection.Name)]
public sealed class AnimatorEventTests
{
    private static AnimatorController WithMarkedClip(float length, bool loop, float eventTime)
    {
        var controller = new AnimatorController();
        var clip = AnimationRig.Sweep("Marked", length, loop, 60f).AddEvent(eventTime, "OnMark");
        // Added first so that the rig starts in it; Other only serves as a state to fade to or to
        // start from.
        controller.AddState("Marked", clip);
        controller.AddState("Other", AnimationRig.Hold("Other", 2f, loop: true, armDegrees: 0f));
        return controller;
    }

    [Theory]
    [InlineData(1.0 / 64)]
    [InlineData(0.125)]
    [InlineData(0.3)]
    public void OneShotEvent_AnyFrameStep_FiresOnceOnTheFrameThatPassesIt(double frameSeconds)
    {
        using var rig = new AnimationRig(WithMarkedClip(1f, loop: false, eventTime: 0.5f));
        var recorder = rig.Root.AddComponent<EventRecorder>();
        var frames = 0;
        // The frame limit ends the loop if the event never comes, and Assert.Single then fails
        // instead of the test hanging.
        while (recorder.Count == 0 && frames < 100)
        {
            rig.Tick(frameSeconds);
            frames++;
        }
        var time = Assert.Single(recorder.Times);
        Assert.InRange(time, 0.5f - 1e-4f, 0.5f + (float)frameSeconds);
        // Steps of 1/64, 0.125 and 0.3 s need 32, 4 and 2 frames. Taking off 1e-6 keeps rounding
        // error in the division from adding a frame.
        Assert.Equal(Math.Ceiling(0.5 / frameSeconds - 1e-6), frames);

        rig.Host.RunFor(2, frameSeconds);
        Assert.Equal(1, recorder.Count);
    }

    [Fact]
    public void EventAtTheEndOfOneShot_FiresOnceAndNotWhileHolding()
    {
        using var rig = new AnimationRig(WithMarkedClip(0.5f, loop: false, eventTime: 1f));
        var recorder = rig.Root.AddComponent<EventRecorder>();
        // 0.45 s is 0.9 of this half-second clip, just short of the event at 1.
        rig.Host.RunFor(0.45);
        Assert.Equal(0, recorder.Count);
        rig.Host.RunFor(2);
        Assert.Equal(1, recorder.Count);
    }

    /// <summary>
    /// In the first case the marks lie at 0.25, 1.25, 2.25 and 3.25 loops, so 3.5 loops pass four.
    /// In the second, each frame covers 2.5 loops, and the four frames pass 3, 2, 3 and 2 marks.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0 / 60, 3.5, 4)]
    [InlineData(0.1f, 0.25, 1.0, 10)]
    public void LoopingEvent_FiresOncePerLoop_EvenWhenOneStepJumpsSeveral(float length, double frameSeconds, double seconds, int expected)
    {
        using var rig = new AnimationRig(WithMarkedClip(length, loop: true, eventTime: 0.25f));
        var recorder = rig.Root.AddComponent<EventRecorder>();
        rig.Host.RunFor(seconds, frameSeconds);
        Assert.Equal(expected, recorder.Count);
    }

    [Fact]
    public void EventAtStartTime_FiresWhenTheStateBegins()
    {
        var controller = new AnimatorController();
        controller.AddState("Other", AnimationRig.Hold("Other", 2f, loop: true, armDegrees: 0f));
        controller.AddState("Marked", AnimationRig.Sweep("Marked", 1f, false, 30f).AddEvent(0f, "OnMark"));
        using var rig = new AnimationRig(controller);
        var recorder = rig.Root.AddComponent<EventRecorder>();
        rig.Tick(0.1);
        // The mark at 0 has no earlier time to be crossed from, so entering the state must itself
        // count as passing it.
        rig.Animator.Play("Marked");
        rig.Tick(0.1);
        Assert.Equal(1, recorder.Count);
        rig.Host.RunFor(1.5);
        Assert.Equal(1, recorder.Count);
    }

    [Fact]
    public void StateBlendingOut_PassesItsEventTime_FiresNothing()
    {
        using var rig = new AnimationRig(WithMarkedClip(1f, loop: true, eventTime: 0.5f));
        var recorder = rig.Root.AddComponent<EventRecorder>();
        rig.Host.RunFor(0.4);
        // One second of cross-fade (0.5 × 2 s) while "Marked" plays past 0.5 on its way out.
        rig.Animator.CrossFade("Other", 0.5f);
        rig.Host.RunFor(0.5);
        Assert.True(rig.Animator.IsInTransition());
        // The outgoing state stays the current one during the fade, and its time has reached about
        // 0.9.
        Assert.True(rig.Animator.GetCurrentStateInfo().NormalizedTime > 0.5f);
        Assert.Equal(0, recorder.Count);
    }

    [Fact]
    public void StateBlendingIn_PassesItsEventTime_Fires()
    {
        using var rig = new AnimationRig(WithMarkedClip(1f, loop: false, eventTime: 0.2f));
        rig.Animator.Play("Other");
        var recorder = rig.Root.AddComponent<EventRecorder>();
        rig.Tick(0.1);
        rig.Animator.CrossFade("Marked", 1f);
        rig.Host.RunFor(0.3);
        Assert.True(rig.Animator.IsInTransition());
        Assert.Equal(1, recorder.Count);
    }

    [Fact]
    public void EventHandler_CrossFadesAway_NextFramesBlendToTheNewState()
    {
        using var rig = new AnimationRig(WithMarkedClip(1f, loop: false, eventTime: 0.5f));
        var recorder = rig.Root.AddComponent<EventRecorder>();
        // The handler changes state while the animator is still delivering the event, on the
        // fourth frame of 0.125 s.
        recorder.OnMarkAction = () => rig.Animator.CrossFade("Other", 0.1f);
        rig.Host.RunFor(0.5, 0.125);
        Assert.Equal(1, recorder.Count);
        Assert.True(rig.Animator.IsInTransition());
        rig.Host.RunFor(0.25, 0.125);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("Other"));
        Assert.Equal(1, recorder.Count);
    }

    [Fact]
    public void EventWithoutReceiver_LogsAWarning()
    {
        using var rig = new AnimationRig(WithMarkedClip(0.5f, loop: false, eventTime: 0.5f));
        using var log = new LogCapture();
        rig.Host.RunFor(0.5);
        Assert.True(log.Contains(LogLevel.Warning, "'OnMark' has no receiver"));
    }
}
