/*
 * Tests the lifetime of the worker that runs keyed coroutines: made on first use, kept across
 * scene loads, and replaced once its object is destroyed or another host takes over. The tests
 * read CoroutineWorker.Instance or start routines through CoroutineController, then advance frames
 * by hand on the host of a fresh RuntimeScope. Because the worker is reached through static state,
 * the scope is disposed after each test.
 */
using Engine.Hosting;
using Engine.Scenes;
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

[Collection(StaticStateCollection.Name)]
public sealed class CoroutineWorkerTests : IDisposable
{
    private readonly RuntimeScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Instance_IsCreatedOnFirstUseOnANamedObjectAndKept()
    {
        Assert.Null(_scope.Host.Scene.Find(CoroutineWorker.ObjectName));

        var worker = CoroutineWorker.Instance;

        Assert.Same(worker, CoroutineWorker.Instance);
        Assert.Same(worker.SceneObject, _scope.Host.Scene.Find("_CoroutineWorker"));
        Assert.True(worker.SceneObject.PersistsAcrossLoads);
    }

    [Fact]
    public void Worker_SurvivesSceneLoad_AndItsRoutinesKeepRunning()
    {
        var steps = new StepLog();
        var sceneSteps = new StepLog();
        CoroutineController.StartCoroutine(TestRoutines.Count(steps), "k");
        var worker = CoroutineWorker.Instance;
        var level = new SceneObject("level").AddComponent<Runner>();
        level.StartRoutine(TestRoutines.Count(sceneSteps));
        _scope.Host.RunFrames(2);

        // Two frames run before the load and three after it, so the keyed routine reaches five
        // steps while the one on the level object stops at two.
        _scope.Host.Scene.Load(() => _ = new SceneObject("next level"));
        _scope.Host.RunFrames(3);

        Assert.Same(worker, CoroutineWorker.Instance);
        Assert.True(worker.IsAlive);
        Assert.Equal(5, steps.Steps);
        Assert.Equal(2, sceneSteps.Steps);
        Assert.Equal(["k"], worker.ActiveCoroutines);
    }

    [Fact]
    public void Instance_DestroyedWorker_IsReplaced()
    {
        var worker = CoroutineWorker.Instance;

        SceneObject.Destroy(worker.SceneObject);
        // Destruction takes effect during a frame, so one passes before the next start has to find
        // a new worker.
        _scope.Host.Tick(1 / 60.0);
        var steps = new StepLog();
        CoroutineController.StartCoroutine(TestRoutines.Count(steps), "k");
        _scope.Host.RunFrames(2);

        Assert.NotSame(worker, CoroutineWorker.Instance);
        Assert.Equal(2, steps.Steps);
        Assert.Equal(["k"], CoroutineWorker.Instance.ActiveCoroutines);
    }

    [Fact]
    public void Instance_AfterHostChange_IsMadeInTheNewHost()
    {
        var old = CoroutineWorker.Instance;

        // A new host becomes the current one, so the worker of the old host must no longer be
        // returned.
        using var next = new EngineHost();

        Assert.Same(next, CoroutineWorker.Instance.SceneObject.Scene.Host);
        Assert.NotSame(old, CoroutineWorker.Instance);
    }

    private sealed class Runner : Behaviour
    {
    }
}
