/*
 * Checks how SingletonBehaviour chooses, keeps and replaces its one instance while scene objects
 * are created, destroyed and rebuilt. ProbeSingleton counts set-ups per instance and also writes
 * to a static Trace shared with Reader, which gives the order of events across objects. The held
 * instance and the trace are static, so they are reset around each test, inside a fresh
 * RuntimeScope. Tests call Host.Tick after Destroy where they need the destruction carried out,
 * and leave it out where they test the time in between.
 */
using Engine.Logging;
using Engine.Scenes;
using Engine.Templates;
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

/// <summary>A singleton that counts its set-ups.</summary>
internal sealed class ProbeSingleton : SingletonBehaviour<ProbeSingleton>
{
    /// <summary>Set-ups and reads in the order they happened, across instances.</summary>
    public static List<string> Trace { get; } = new();

    public int OnAwakeCalls { get; private set; }

    protected override void OnAwake()
    {
        OnAwakeCalls++;
        Trace.Add("OnAwake");
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class SingletonBehaviourTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists when the singleton
    /// is reset. Debug mode is off to show that the missing-instance error does not depend on it.
    /// </summary>
    private readonly RuntimeScope _scope = new(debugMode: false);

    public SingletonBehaviourTests()
    {
        ProbeSingleton.ResetForTests();
        ProbeSingleton.Trace.Clear();
    }

    public void Dispose()
    {
        // Undone in reverse order of the set-up: the singleton lets go of its instance before the
        // host is disposed.
        ProbeSingleton.ResetForTests();
        _scope.Dispose();
    }

    [Fact]
    public void Instance_ReadBeforeTheCreationHook_FindsTheObjectAndRunsOnAwakeOnce()
    {
        Reader? reader = null;
        ProbeSingleton? probe = null;
        // Reader sits on the root and the singleton on a child, so Reader's Awake asks for
        // Instance before the singleton's own creation hook has run. The later hook must not set
        // it up a second time.
        var template = new BuilderTemplate("level", () =>
        {
            var root = new SceneObject("level");
            reader = root.AddComponent<Reader>();
            var child = new SceneObject("singleton");
            child.Node.SetParent(root.Node);
            probe = child.AddComponent<ProbeSingleton>();
            return root;
        });

        SceneObject.Instantiate(template);
        _scope.Host.Tick(1 / 60.0);

        Assert.Same(probe, reader!.Seen);
        Assert.Equal(["read", "OnAwake"], ProbeSingleton.Trace);
        Assert.Equal(1, probe!.OnAwakeCalls);
        Assert.True(probe.IsAlive);
        Assert.Same(probe, ProbeSingleton.Instance);
        Assert.Equal(1, probe.OnAwakeCalls);
    }

    [Fact]
    public void CreationHook_SecondInstance_DestroysItsWholeObject()
    {
        var first = new SceneObject("first").AddComponent<ProbeSingleton>();
        var secondObject = new SceneObject("second");
        var secondChild = new SceneObject("second child");
        secondChild.Node.SetParent(secondObject.Node);

        var second = secondObject.AddComponent<ProbeSingleton>();
        _scope.Host.Tick(1 / 60.0);

        // The loser takes its whole object with it, children included, without a set-up and
        // without a log line.
        Assert.False(secondObject.IsAlive);
        Assert.False(secondChild.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Same(first, ProbeSingleton.Instance);
        Assert.Equal(1, first.OnAwakeCalls);
        Assert.Equal(0, second.OnAwakeCalls);
        Assert.Empty(_scope.Log.Lines);
    }

    [Fact]
    public void Instance_NoneInTheScene_WritesTheErrorLineEvenWithTheSwitchOff()
    {
        Assert.Null(ProbeSingleton.Instance);

        Assert.Equal(
            [new LogLine(LogLevel.Error, "An instance of Kestrel.Tests.Runtime.ProbeSingleton is needed in the scene, but there is none.")],
            _scope.Log.Lines);
    }

    [Fact]
    public void Instance_AfterTheHeldOneIsDestroyed_LooksTheSceneUpAgain()
    {
        var first = new SceneObject("first").AddComponent<ProbeSingleton>();
        SceneObject.Destroy(first.SceneObject);
        // The tick completes the destruction, so the next singleton must take the free place and
        // not be treated as a second instance.
        _scope.Host.Tick(1 / 60.0);

        var next = new SceneObject("next").AddComponent<ProbeSingleton>();

        Assert.True(next.IsAlive);
        Assert.Same(next, ProbeSingleton.Instance);
        Assert.Equal(1, next.OnAwakeCalls);
    }

    /// <summary>
    /// What gets destroyed: an ancestor, the object holding the singleton, or just the component
    /// while its object stays.
    /// </summary>
    public enum Doomed
    {
        LevelRoot,
        OwnObject,
        Component,
    }

    /// <summary>A level torn down and built again in one frame: the new level's singleton is the one that stays.</summary>
    [Theory]
    [InlineData(Doomed.LevelRoot)]
    [InlineData(Doomed.OwnObject)]
    [InlineData(Doomed.Component)]
    public void LevelDestroyedAndRebuiltInOneFrame_KeepsExactlyOneLiveInstance(Doomed doomed)
    {
        var (oldLevel, old) = BuildLevel();
        Assert.Same(old, ProbeSingleton.Instance);
        _scope.Host.Tick(1 / 60.0);

        switch (doomed)
        {
            case Doomed.LevelRoot:
                SceneObject.Destroy(oldLevel);
                break;
            case Doomed.OwnObject:
                SceneObject.Destroy(old.SceneObject);
                break;
            case Doomed.Component:
                SceneObject.Destroy(old);
                break;
        }
        // No tick lies between Destroy and this rebuild, so the old instance is condemned but not
        // yet removed. If it still counted as the holder, the new singleton would destroy itself
        // as a duplicate.
        var (newLevel, fresh) = BuildLevel();
        Assert.Same(fresh, ProbeSingleton.Instance);
        _scope.Host.Tick(1 / 60.0);

        Assert.True(fresh.IsAlive, "the rebuilt level's singleton was destroyed");
        Assert.True(newLevel.IsAlive);
        Assert.False(old.IsAlive);
        Assert.Same(fresh, Assert.Single(_scope.Host.Scene.FindObjectsOfType<ProbeSingleton>()));
        Assert.Same(fresh, ProbeSingleton.Instance);
        Assert.Equal(1, fresh.OnAwakeCalls);
    }

    [Fact]
    public void Instance_WhenTheOnlyOneIsAboutToBeDestroyed_IsNone()
    {
        var (level, _) = BuildLevel();
        SceneObject.Destroy(level);

        // Without a tick the level is only marked for destruction, yet Instance already reports
        // none and logs the error once.
        Assert.Null(ProbeSingleton.Instance);
        Assert.Single(_scope.Log.Lines);
    }

    /// <summary>
    /// The singleton sits on a child of the level, so root, own object and component are three
    /// different targets for Destroy.
    /// </summary>
    private static (SceneObject Level, ProbeSingleton Singleton) BuildLevel()
    {
        var level = new SceneObject("level");
        var holder = new SceneObject("controllers");
        holder.Node.SetParent(level.Node);
        return (level, holder.AddComponent<ProbeSingleton>());
    }

    [Fact]
    public void Instance_InactiveObject_IsNotFound()
    {
        var sceneObject = new SceneObject("inactive");
        // Deactivated before the component is added; on an active object the singleton would take
        // its place at once.
        sceneObject.SetActive(false);
        sceneObject.AddComponent<ProbeSingleton>();

        Assert.Null(ProbeSingleton.Instance);
        Assert.Single(_scope.Log.Lines);
    }

    private sealed class Reader : Behaviour
    {
        public ProbeSingleton? Seen { get; private set; }

        protected override void Awake()
        {
            // Written before Instance is read, so a set-up started by that read lands after it in
            // the trace.
            ProbeSingleton.Trace.Add("read");
            Seen = ProbeSingleton.Instance;
        }
    }
}
