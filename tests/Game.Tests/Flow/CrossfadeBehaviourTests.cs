/*
 * Tests the full-screen cover that fades in before a scene change and out after it, including
 * calls that interrupt a running fade. Each test drives one cover through BeginTransition and
 * EndTransition, steps the host in frames of 0.01 s and reads alpha, active state and callback
 * times. The current cover is held in a static Instance, so it is reset before and after each
 * test.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Templates;
using Engine.Timing;
using Engine.Ui;
using Engine.Ui.Elements;
using Game.Flow;

namespace Game.Tests.Flow;

[Collection(StaticStateCollection.Name)]
public sealed class CrossfadeBehaviourTests : IDisposable
{
    private const double Frame = 1.0 / 100;
    private static readonly Color Opaque = new(0.05f, 0.06f, 0.1f, 1f);

    private readonly EngineHost _host = new();
    private readonly LogCapture _log = new();
    private readonly CrossfadeBehaviour _cover;

    public CrossfadeBehaviourTests()
    {
        // The reset must come before CreateCover, because a cover that finds another Instance
        // destroys itself.
        CrossfadeBehaviour.ResetForTests();
        _cover = CreateCover();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        CrossfadeBehaviour.ResetForTests();
    }

    private static CrossfadeBehaviour CreateCover()
    {
        // The builder returns the canvas, so the behaviour is carried out through this captured
        // variable. The expected times below rest on the 0.4 s and 0.6 s set here.
        CrossfadeBehaviour? cover = null;
        SceneObject.Instantiate(new BuilderTemplate("Cover", () =>
        {
            var canvas = UiObjects.CreateCanvas("CoverCanvas", 100);
            var image = UiObjects.Create<Image>("Cover", canvas.RectTransform);
            image.Color = Opaque;
            cover = image.SceneObject.AddComponent<CrossfadeBehaviour>();
            cover.CrossfadeIn = 0.4f;
            cover.CrossfadeOut = 0.6f;
            return canvas.SceneObject;
        }));
        return cover!;
    }

    /// <summary>
    /// Real time goes on when TimeScale is 0, so it can measure fades while the game is paused.
    /// </summary>
    private double Now => _host.Time.RealtimeSinceStartup;

    [Fact]
    public void NewCover_IsHidden_AndBecomesTheInstance()
    {
        Assert.False(_cover.SceneObject.ActiveSelf);
        Assert.Same(_cover, CrossfadeBehaviour.Instance);
    }

    [Fact]
    public void SecondCover_DestroysItself()
    {
        var second = CreateCover();
        _host.RunFrames(1);

        Assert.False(second.SceneObject.IsAlive);
        Assert.Same(_cover, CrossfadeBehaviour.Instance);
    }

    [Fact]
    public void BeginTransition_FadesInOverCrossfadeIn_InRealTime_ThenCallsBack()
    {
        // With scaled time stopped, the fade only moves if it uses real time. The scale is static,
        // so the finally block restores it even when a check fails.
        GameTime.TimeScale = 0f;
        try
        {
            var start = Now;
            double? calledAt = null;
            _cover.BeginTransition(() => calledAt = Now);

            Assert.True(_cover.SceneObject.ActiveSelf);
            Assert.True(_log.Contains(LogLevel.Info, "Begin TRANSITION"));
            _host.RunFor(0.2, Frame);
            // 0.2 s of the 0.4 s fade gives an alpha of 0.5.
            Assert.InRange(_cover.Alpha, 0.45f, 0.55f);
            Assert.True(_host.RunUntil(() => calledAt.HasValue, 2, Frame));
            Assert.Equal(0.4, calledAt!.Value - start, 2);
            Assert.Equal(1f, _cover.Alpha, 3);
        }
        finally
        {
            GameTime.TimeScale = 1f;
        }
    }

    /// <summary>
    /// The fade-out time shrinks with the alpha it starts from: 0.6 s × 1 = 0.6 s, and 0.6 s × 0.5
    /// = 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.6)]
    [InlineData(0.5, 0.3)]
    public void EndTransition_LastsCrossfadeOutTimesTheCurrentAlpha(double alpha, double expectedSeconds)
    {
        _cover.BeginTransition();
        // 0.5 s outlasts the 0.4 s fade-in, so no running fade overwrites the alpha set next.
        _host.RunFor(0.5, Frame);
        var image = _cover.SceneObject.GetComponent<Image>()!;
        image.Color = image.Color.WithAlpha((float)alpha);

        var start = Now;
        double? calledAt = null;
        var wasHiddenAtCallback = false;
        _cover.EndTransition(() =>
        {
            calledAt = Now;
            wasHiddenAtCallback = !_cover.SceneObject.ActiveSelf;
        });

        Assert.True(_host.RunUntil(() => calledAt.HasValue, 2, Frame));
        Assert.Equal(expectedSeconds, calledAt!.Value - start, 1);
        Assert.True(wasHiddenAtCallback);
        Assert.True(_log.Contains(LogLevel.Info, "End TRANSITION"));
    }

    [Fact]
    public void EndTransition_DuringFadeIn_CompletesTheFadeInFirst()
    {
        var fadedIn = false;
        _cover.BeginTransition(() => fadedIn = true);
        _host.RunFor(0.2, Frame);

        _cover.EndTransition();

        // No frame runs after EndTransition, so the call itself must finish the fade-in and invoke
        // its callback.
        Assert.True(fadedIn);
        Assert.Equal(1f, _cover.Alpha, 3);
    }

    [Fact]
    public void BeginTransition_DuringFadeOut_CompletesTheFadeOutFirst_ThenFadesInFromClear()
    {
        _cover.BeginTransition();
        _host.RunFor(0.5, Frame);
        var fadeOutDone = false;
        _cover.EndTransition(() => fadeOutDone = true);
        // Only 0.2 s of the 0.6 s fade-out have passed, so its callback is still due when the next
        // transition begins.
        _host.RunFor(0.2, Frame);
        Assert.False(fadeOutDone);

        var order = new List<string>();
        _cover.BeginTransition(() => order.Add("in"));

        Assert.True(fadeOutDone);
        // Finishing the fade-out hides the cover, so BeginTransition has to activate it again
        // afterwards, starting from alpha 0.
        Assert.True(_cover.SceneObject.ActiveSelf);
        Assert.Equal(0f, _cover.Alpha, 3);
        _host.RunFor(0.2, Frame);
        Assert.InRange(_cover.Alpha, 0.4f, 0.6f);
        Assert.True(_host.RunUntil(() => order.Count == 1, 2, Frame));
    }
}
