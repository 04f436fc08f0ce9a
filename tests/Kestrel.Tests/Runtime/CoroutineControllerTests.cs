/*
 * Checks the static controller that runs coroutines under string keys, one running routine per
 * key. Starting puts a handle in the registry and hands the routine to a shared worker object,
 * which takes its steps frame by frame. However a routine ends, its key has to become free,
 * CoroutineFinished has to be raised once, and the starter's own callback has to be told whether
 * it was stopped. The tests advance a simulated host and compare step counts, events, callbacks
 * and log lines.
 */
using System.Collections;
using Engine.Logging;
using Engine.Scenes;
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

[Collection(StaticStateCollection.Name)]
public sealed class CoroutineControllerTests : IDisposable
{
    /// <summary>
    /// Must match the controller's message to the letter, as whole lines are compared; {0} takes
    /// the key.
    /// </summary>
    private const string AlreadyExists =
        "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!";

    private readonly RuntimeScope _scope = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this list holds only the
    /// finishes of the current one.
    /// </summary>
    private readonly List<(KesCoroutine Handle, bool Stopped)> _finished = new();

    public CoroutineControllerTests() => CoroutineController.CoroutineFinished += (h, s) => _finished.Add((h, s));

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_FirstStepRunsOneFrameAfterRegistration(bool fromUpdate)
    {
        var steps = new StepLog();
        long registeredIn = -1;
        void Register()
        {
            registeredIn = _scope.Host.Time.FrameCount;
            CoroutineController.StartCoroutine(TestRoutines.Count(steps), "k");
            // Starting runs no part of the routine, not even up to its first yield.
            Assert.Equal(0, steps.Steps);
        }

        _scope.Host.RunFrames(2);
        if (fromUpdate)
            new SceneObject("starter").AddComponent<OnFirstUpdate>().Action = Register;
        else
            Register();
        _scope.Host.RunFrames(3);

        // Registered in frame n, the routine steps in n + 1 and n + 2, whether it was started
        // between frames or from an Update.
        Assert.Equal(registeredIn + 1, steps.Frames[0]);
        Assert.Equal([registeredIn + 1, registeredIn + 2], steps.Frames.Take(2));
    }

    [Theory]
    [InlineData("k")]
    [InlineData(null)]
    public void Start_TakenKeyWithoutOverride_LogsErrorAndLeavesFirstRunning(string? key)
    {
        var first = new StepLog();
        var second = new StepLog();
        var firstRoutine = TestRoutines.Count(first);
        // Without a key the controller builds one from the declaring class and the routine's type
        // name; the test builds it the same way.
        var expectedKey = key ?? nameof(TestRoutines) + firstRoutine.GetType().Name;
        CoroutineController.StartCoroutine(firstRoutine, key);
        var handle = CoroutineController.Coroutines[expectedKey];

        CoroutineController.StartCoroutine(TestRoutines.Count(second), key);
        _scope.Host.RunFrames(3);

        var line = Assert.Single(_scope.ControllerLines);
        Assert.Equal(new LogLine(LogLevel.Error, "[CoroutineController] : " + string.Format(AlreadyExists, expectedKey)), line);
        // Three frames gave the first routine three steps, so the refused start did not disturb
        // it.
        Assert.Equal(3, first.Steps);
        Assert.Equal(0, second.Steps);
        Assert.Same(handle, CoroutineController.Coroutines[expectedKey]);
    }

    [Fact]
    public void Start_TakenKeyWithOverride_StopsFirstAndRegistersSecond()
    {
        var first = new StepLog();
        var second = new StepLog();
        var callbacks = new List<bool>();
        CoroutineController.StartCoroutine(TestRoutines.Count(first), onFinished: callbacks.Add);
        _scope.Host.Tick(1 / 60.0);
        var firstHandle = Assert.Single(CoroutineController.Coroutines).Value;

        // Neither start names a key, but both routines come from the same method and so share one
        // generated key, which makes this a clash.
        CoroutineController.StartCoroutine(TestRoutines.Count(second), overrideIfExists: true);

        // The finished event is raised inside the overriding call, while the first routine's own
        // callback waits until its wrapper next runs.
        Assert.Equal([(firstHandle, true)], _finished);
        Assert.Empty(callbacks);
        _scope.Host.RunFrames(3);
        Assert.Equal([true], callbacks);
        // The single step dates from the tick before the override; the stopped routine is not
        // advanced again.
        Assert.Equal(1, first.Steps);
        Assert.Equal(3, second.Steps);
        var secondHandle = Assert.Single(CoroutineController.Coroutines).Value;
        Assert.NotSame(firstHandle, secondHandle);
        Assert.True(secondHandle.Running);
        // The overridden routine ends as stopped and must not remove its successor.
        Assert.Single(_finished);
        Assert.Empty(_scope.ControllerLines);
    }

    [Fact]
    public void Lines_AtThresholdNone_TellStartOverrideAndStop()
    {
        CoroutineController.Log.DebugLevel = DebugLevels.None;

        CoroutineController.StartCoroutine(TestRoutines.Count(new StepLog()), "k");
        CoroutineController.StartCoroutine(TestRoutines.Count(new StepLog()), "k", overrideIfExists: true);
        CoroutineController.StopCoroutine("k");

        // The override line comes first, then the old routine is stopped, and only then is the new
        // one announced, so the key is free before it is taken again.
        Assert.Equal(
            [
                new LogLine(LogLevel.Warning, "[DEBUG] [CoroutineController] : Coroutine will be started. Key: k"),
                new LogLine(LogLevel.Info, "[CoroutineController] : Coroutine already exists! It will be OVERRIDEN! Key: k"),
                new LogLine(LogLevel.Warning, "[DEBUG] [CoroutineController] : Coroutine is STOPPED! Key: k"),
                new LogLine(LogLevel.Warning, "[DEBUG] [CoroutineController] : Coroutine will be started. Key: k"),
                new LogLine(LogLevel.Warning, "[DEBUG] [CoroutineController] : Coroutine is STOPPED! Key: k"),
            ],
            _scope.ControllerLines);
    }

    [Fact]
    public void Stop_WhileWaiting_RaisesFinishedAtOnceAndCallbackAfterTheWait()
    {
        var steps = new StepLog();
        var callbacks = new List<bool>();
        CoroutineController.StartCoroutine(TestRoutines.StepWaitStep(steps, 5f), "k", onFinished: callbacks.Add);
        _scope.Host.Tick(1 / 60.0);
        var handle = CoroutineController.Coroutines["k"];
        Assert.True(CoroutineController.IsCoroutineRunning("k"));

        // Frees the key at once but does not cut the five-second wait short; the wrapper finds out
        // that it was stopped only when the wait is over.
        CoroutineController.StopCoroutine("k");

        Assert.False(CoroutineController.IsCoroutineRunning("k"));
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Equal([(handle, true)], _finished);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
        // 4.9 seconds are just short of the wait and the next 0.2 carry it past five, which is
        // when the callback comes.
        _scope.Host.RunFor(4.9);
        Assert.Empty(callbacks);
        _scope.Host.RunFor(0.2);
        Assert.Equal([true], callbacks);
        // The step after the wait is never taken.
        Assert.Equal(1, steps.Steps);
        // The late end of the wrapper must not raise the event a second time.
        Assert.Single(_finished);
        Assert.True(handle.Stopped);
        Assert.Empty(_scope.ControllerLines);
    }

    [Fact]
    public void Routine_EndingByItself_RaisesFinishedFalseOnceAndLeavesRegistry()
    {
        var steps = new StepLog();
        var callbacks = new List<bool>();
        CoroutineController.StartCoroutine(TestRoutines.Count(steps, 2), "k", onFinished: callbacks.Add);
        var handle = CoroutineController.Coroutines["k"];
        // The worker lists the running routines by key, and that list has to empty along with the
        // registry.
        Assert.Equal(["k"], CoroutineWorker.Instance.ActiveCoroutines);

        _scope.Host.RunFrames(10);

        Assert.Equal(2, steps.Steps);
        Assert.Equal([(handle, false)], _finished);
        Assert.Equal([false], callbacks);
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
        Assert.False(handle.Running);
        // Stopped stays false for a routine that ran to its end; together with Running it tells
        // the two endings apart.
        Assert.False(handle.Stopped);
        Assert.Empty(_scope.ControllerLines);
    }

    [Fact]
    public void Start_RaisesStartedAfterRegistering()
    {
        var seen = new List<(string Key, bool Registered)>();
        // Looks the key up from inside the event, so handlers may rely on finding the routine
        // already registered.
        CoroutineController.CoroutineStarted += h => seen.Add((h.Key, CoroutineController.Coroutines.ContainsKey(h.Key)));

        CoroutineController.StartCoroutine(TestRoutines.Count(new StepLog()), "k");

        Assert.Equal([("k", true)], seen);
    }

    [Fact]
    public void Stop_UnknownKey_LogsErrorOnly()
    {
        CoroutineController.StopCoroutine("missing");

        // Compares the whole log, not only the controller's lines, so a further message from
        // anywhere would fail the test.
        Assert.Equal([new LogLine(LogLevel.Error, "[CoroutineController] : Coroutine does NOT exist! Key: missing")], _scope.Log.Lines);
        Assert.Empty(_finished);
    }

    [Fact]
    public void Stop_NullRoutine_DoesAndWritesNothing()
    {
        CoroutineController.StartCoroutine(TestRoutines.Count(new StepLog()), "");

        // The cast picks the overload for routines, since a bare null would fit the one for keys
        // too. Null must not be turned into a key: the routine started above keeps running.
        CoroutineController.StopCoroutine((IEnumerator?)null);

        Assert.Empty(_scope.Log.Lines);
        Assert.Empty(_finished);
        Assert.True(CoroutineController.IsCoroutineRunning(""));
    }

    [Fact]
    public void GeneratedKey_IsDeclaringClassAndRoutineTypeName_SharedByEveryRunOfOneMethod()
    {
        var running = new StepLog();
        var routine = TestRoutines.Count(running);
        var key = nameof(TestRoutines) + routine.GetType().Name;
        CoroutineController.StartCoroutine(routine);
        CoroutineController.StartCoroutine(TestRoutines.CountToo(new StepLog()));

        Assert.Equal(2, CoroutineController.Coroutines.Count);
        Assert.True(CoroutineController.Coroutines.ContainsKey(key));
        // A fresh routine that was never started is enough to ask about the running one, because
        // only its type goes into the key.
        Assert.True(CoroutineController.IsCoroutineRunning(TestRoutines.Count(new StepLog())));

        CoroutineController.StopCoroutine(TestRoutines.Count(new StepLog()));
        _scope.Host.RunFrames(2);

        Assert.False(CoroutineController.IsCoroutineRunning(key));
        // The stop came before the first frame, so the routine never took a step.
        Assert.Equal(0, running.Steps);
        // The other method compiles to a type of its own, hence has another key, and is untouched
        // by the stop.
        Assert.True(CoroutineController.IsCoroutineRunning(TestRoutines.CountToo(new StepLog())));
    }

    [Fact]
    public void GeneratedKey_RoutineWithoutDeclaringClass_IsEmpty()
    {
        // This type is not nested in a class, so there is no declaring class to build a key from.
        // Two runs of it therefore clash, and the second is refused as for any taken key.
        CoroutineController.StartCoroutine(new TopLevelRoutine());

        CoroutineController.StartCoroutine(new TopLevelRoutine());

        Assert.Equal("", Assert.Single(CoroutineController.Coroutines).Key);
        Assert.Equal("[CoroutineController] : " + string.Format(AlreadyExists, ""), Assert.Single(_scope.ControllerLines).Message);
    }

    [Fact]
    public void Routine_Throwing_EndsAndFreesItsKey()
    {
        var steps = new StepLog();
        var callbacks = new List<bool>();
        CoroutineController.StartCoroutine(TestRoutines.Throw(steps), "k", onFinished: callbacks.Add);

        _scope.Host.RunFrames(3);

        Assert.True(_scope.Log.Contains(LogLevel.Error, "Coroutine threw and ends. Key: k"));
        // An exception counts as ending by itself, not as being stopped, so the callback gets
        // false.
        Assert.Equal([false], callbacks);
        Assert.Single(_finished);
        Assert.Empty(CoroutineController.Coroutines);
        // A key left behind by the failed routine would make this start fail with the
        // already-exists error.
        CoroutineController.StartCoroutine(TestRoutines.Count(steps), "k");
        Assert.True(CoroutineController.IsCoroutineRunning("k"));
    }

    [Fact]
    public void NestedRoutine_Throwing_EndsTheKeyedRoutineAndFreesItsKey()
    {
        var callbacks = new List<bool>();
        CoroutineController.StartCoroutine(Outer(), "nested", onFinished: callbacks.Add);

        // Enough frames for the outer routine to enter the inner one, for the inner one to pass
        // its yield, and for it to throw.
        _scope.Host.RunFrames(4);

        // Only the outer routine has a key, so the failure has to travel up to it; otherwise it
        // would wait for the inner one and hold its key for good.
        Assert.Equal([false], callbacks);
        Assert.Single(_finished);
        Assert.False(CoroutineController.IsCoroutineRunning("nested"));
        Assert.Empty(CoroutineController.Coroutines);

        static IEnumerator Outer()
        {
            yield return Inner();
        }

        static IEnumerator Inner()
        {
            yield return null;
            throw new InvalidOperationException("inner failure");
        }
    }

    [Fact]
    public void DestroyingTheWorker_EndsItsRoutinesAndFreesTheirKeys()
    {
        CoroutineController.StartCoroutine(TestRoutines.Count(new StepLog()), "k");
        _scope.Host.Tick(1 / 60.0);

        SceneObject.Destroy(CoroutineWorker.Instance.SceneObject);
        // Lets the destruction take effect before the registry is read.
        _scope.Host.Tick(1 / 60.0);

        Assert.Empty(CoroutineController.Coroutines);
        // The controller has to find a usable worker again after the old one was destroyed.
        CoroutineController.StartCoroutine(TestRoutines.Count(new StepLog()), "k");
        Assert.True(CoroutineController.IsCoroutineRunning("k"));
    }

    [Fact]
    public void Start_WhileTheWorkerIsInactive_EndsAtOnceAndFreesItsKey()
    {
        var worker = CoroutineWorker.Instance;
        // A routine can't be run on an inactive object, so the start below has to fail.
        worker.SceneObject.SetActive(false);
        var steps = new StepLog();
        var callbacks = new List<bool>();

        CoroutineController.StartCoroutine(TestRoutines.Count(steps), "k", onFinished: callbacks.Add);

        // No frame has run since the start: the clean-up, the event and the callback all happen
        // inside that call.
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Empty(worker.ActiveCoroutines);
        Assert.Equal([false], callbacks);
        var (handle, stopped) = Assert.Single(_finished);
        Assert.Equal(("k", false), (handle.Key, stopped));
        Assert.Contains(_scope.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("_CoroutineWorker", StringComparison.Ordinal));
        // The clean-up may not try to stop a key that is already gone, which would log this
        // second, misleading error.
        Assert.DoesNotContain(_scope.Log.Lines, l => l.Message.Contains("does NOT exist", StringComparison.Ordinal));

        worker.SceneObject.SetActive(true);
        CoroutineController.StartCoroutine(TestRoutines.Count(steps), "k");
        _scope.Host.RunFrames(2);
        Assert.True(CoroutineController.IsCoroutineRunning("k"));
        // Two frames give two steps, so the failed start took none.
        Assert.Equal(2, steps.Steps);
    }

    [Fact]
    public void HandleStoppedDirectly_FreesItsKeyWhenTheWrapperEnds()
    {
        CoroutineController.StartCoroutine(TestRoutines.Count(new StepLog()), "k");
        var handle = CoroutineController.Coroutines["k"];

        // Goes past the controller, so the handle stops running at once while the key is only
        // released when the wrapper next runs and ends.
        handle.Stop();
        Assert.False(CoroutineController.IsCoroutineRunning("k"));
        _scope.Host.RunFrames(2);

        Assert.Empty(CoroutineController.Coroutines);
        // The finish is still reported once and as stopped, just as if the controller had been
        // asked.
        Assert.Equal([(handle, true)], _finished);
    }

    [Fact]
    public void Extensions_StartAndStopThroughTheController()
    {
        var steps = new StepLog();
        var callbacks = new List<bool>();
        TestRoutines.Count(steps).StartCoroutine("k", onFinished: callbacks.Add);
        TestRoutines.CountToo(new StepLog()).StartCoroutine();
        _scope.Host.RunFrames(2);

        // A given key wins over the routine it is called on: this stops the Count routine
        // registered as "k", although the receiver comes from CountToo.
        TestRoutines.CountToo(new StepLog()).StopCoroutine("k");
        // Without a key the generated one is used, which stops the CountToo routine.
        TestRoutines.CountToo(new StepLog()).StopCoroutine();
        // The callback for "k" arrives only when its wrapper runs again, so one more tick is
        // needed.
        _scope.Host.Tick(1 / 60.0);

        Assert.Equal(2, steps.Steps);
        Assert.Equal([true], callbacks);
        Assert.Empty(CoroutineController.Coroutines);
    }

    private sealed class OnFirstUpdate : Behaviour
    {
        public Action? Action { get; set; }

        protected override void Update()
        {
            Action?.Invoke();
            // Cleared after the first call, so later frames don't register the routine again.
            Action = null;
        }
    }
}
