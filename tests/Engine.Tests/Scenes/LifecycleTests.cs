/*
 * Drives an EngineHost frame by frame to pin the order and timing of behaviour hooks, destruction,
 * scene loading and searches for active components. Most tests attach recorders through Add, which
 * points the static defaults of LifecycleRecorder at this instance's journal, then tick the host
 * and compare the journal with an exact list. Recorders in one test write to the same journal in
 * the order their hooks run, so a label is given where two must be told apart. xUnit makes a new
 * instance of the class for each test, so host and journal start fresh and Dispose ends the host.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Engine.Templates;

namespace Engine.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Made by a field initialiser, so it exists before a test body creates its first SceneObject;
    /// those constructors take no host and rely on the current one.
    /// </summary>
    private readonly EngineHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The static defaults are set before AddComponent because the recorder copies them while it is
    /// constructed, and on an active object Awake runs inside that call. Setting Journal on the
    /// returned recorder would come too late to catch Awake and OnEnable.
    /// </summary>
    private LifecycleRecorder Add(SceneObject target, string label = "")
    {
        LifecycleRecorder.NextJournal = _journal;
        LifecycleRecorder.NextLabel = label;
        return target.AddComponent<LifecycleRecorder>();
    }

    /// <summary>
    /// Clearing the journal drops the Awake and OnEnable written during Add. The frame length
    /// matters: 0.02 s yields one FixedUpdate, while a lone first frame of 1/60 s, as in the
    /// Destroy tests, yields none.
    /// </summary>
    [Fact]
    public void FirstFrame_RunsHooksInFrameOrder()
    {
        Add(new SceneObject("a"));
        _journal.Clear();

        _host.Tick(0.02);

        Assert.Equal(new[] { "Start", "FixedUpdate", "Update", "LateUpdate" }, _journal);
    }

    /// <summary>
    /// No tick is made, so both entries must come from within AddComponent itself.
    /// </summary>
    [Fact]
    public void AddComponent_OnActiveObject_AwakesAndEnablesAtOnce()
    {
        Add(new SceneObject());
        Assert.Equal(new[] { "Awake", "OnEnable" }, _journal);
    }

    /// <summary>
    /// An inactive object holds back even Awake, however many frames pass. The first activation
    /// then releases the whole sequence, beginning with Awake.
    /// </summary>
    [Fact]
    public void AddComponent_OnInactiveObject_AwakesOnFirstActivation()
    {
        var target = new SceneObject();
        target.SetActive(false);
        Add(target);
        _host.RunFrames(2);
        Assert.Empty(_journal);

        target.SetActive(true);
        _host.Tick(1 / 60.0);

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, _journal);
    }

    /// <summary>
    /// The first tick gets Start out of the way before the journal is cleared. The tick between the
    /// two SetActive calls shows that a recorder under an inactive parent gets no update hooks,
    /// since the journal holds nothing between OnDisable and OnEnable. The child's own flag stays
    /// true; only its state in the hierarchy follows the parent.
    /// </summary>
    [Fact]
    public void Deactivating_Parent_DisablesChildBehaviours_AndReactivatingEnablesThemAgain()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Node.SetParent(parent.Node);
        var recorder = Add(child);
        _host.Tick(1 / 60.0);
        _journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(recorder.IsActiveAndEnabled);
        _host.Tick(1 / 60.0);
        parent.SetActive(true);

        Assert.Equal(new[] { "OnDisable", "OnEnable" }, _journal);
    }

    /// <summary>
    /// Add enables the recorder at once, so OnEnable is journalled before Enabled is turned off.
    /// Start is still owed after three frames and comes in the first frame after the second
    /// OnEnable, ahead of the fixed step.
    /// </summary>
    [Fact]
    public void DisabledBehaviour_GetsNoUpdates_AndStartWaitsUntilEnabled()
    {
        var recorder = Add(new SceneObject());
        recorder.Enabled = false;
        _host.RunFrames(3);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, _journal);

        recorder.Enabled = true;
        _host.Tick(1 / 60.0);

        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, _journal);
    }

    /// <summary>
    /// Same expectation as for a disabled behaviour, but the switch is on the object: a Start not
    /// yet delivered is kept across deactivation, and Awake is not repeated.
    /// </summary>
    [Fact]
    public void AwokenBehaviour_DeactivatedBeforeItsStart_StartsWhenItsObjectIsActiveAgain()
    {
        var target = new SceneObject("target");
        Add(target);
        target.SetActive(false);
        _host.RunFrames(3);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, _journal);

        target.SetActive(true);
        _host.Tick(1 / 60.0);

        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, _journal);
    }

    /// <summary>
    /// Destroy is called from inside another recorder's Update, yet the target still gets its
    /// LateUpdate in that frame. OnDisable and OnDestroy follow only after it.
    /// </summary>
    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame()
    {
        var target = new SceneObject("doomed");
        var recorder = Add(target);
        var other = Add(new SceneObject("other"), "other");
        other.OnUpdateAction = _ => SceneObject.Destroy(target);
        _host.Tick(1 / 60.0);

        Assert.False(target.IsAlive);
        Assert.False(recorder.IsAlive);
        Assert.False(recorder.Exists());
        // The other recorder's entries begin with its label while the target's are bare hook
        // names, so the prefix filter leaves just the target's sequence. FixedUpdate is absent
        // because a single frame of 1/60 s is too short for a fixed step.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" },
            _journal.Where(e => !e.StartsWith("other", StringComparison.Ordinal)));
        Assert.DoesNotContain(target, _host.Scene.Roots);
    }

    /// <summary>
    /// Destroy is called between frames here, and the child still lives through the next frame up
    /// to LateUpdate before it goes down with its parent. The child count of 0 shows that the
    /// surviving grandparent keeps no link to the dead node.
    /// </summary>
    [Fact]
    public void Destroy_Parent_DestroysChildren_AndDetachesFromItsParent()
    {
        var grandParent = new SceneObject("gp");
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        parent.Node.SetParent(grandParent.Node);
        child.Node.SetParent(parent.Node);
        Add(child, "c");

        SceneObject.Destroy(parent);
        Assert.True(child.IsAlive);
        _host.Tick(1 / 60.0);

        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.True(grandParent.IsAlive);
        Assert.Equal(0, grandParent.Node.ChildCount);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, _journal);
    }

    /// <summary>
    /// Destroying a component uses the same end-of-frame timing as destroying an object, but its
    /// owner stays alive and no longer finds it.
    /// </summary>
    [Fact]
    public void DestroyComponent_RemovesOnlyThatComponent()
    {
        var target = new SceneObject();
        var recorder = Add(target);
        SceneObject.Destroy(recorder);
        _host.Tick(1 / 60.0);

        Assert.True(target.IsAlive);
        Assert.False(recorder.IsAlive);
        Assert.Null(target.GetComponent<LifecycleRecorder>());
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, _journal);
    }

    /// <summary>
    /// OnDestroy is paired with Awake: a recorder whose object was never active is destroyed
    /// without any journal entry.
    /// </summary>
    [Fact]
    public void NeverAwokenBehaviour_GetsNoDestroyHook()
    {
        var target = new SceneObject();
        target.SetActive(false);
        Add(target);
        SceneObject.Destroy(target);
        _host.Tick(1 / 60.0);
        Assert.Empty(_journal);
        Assert.False(target.IsAlive);
    }

    [Fact]
    public void SceneLoad_DestroysAllButPersistentObjects()
    {
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.Node.SetParent(kept.Node);
        // Called on the child, yet its parent must survive as well: the mark has to protect the
        // whole tree up to the root.
        SceneObject.DontDestroyOnLoad(keptChild);
        var dropped = new SceneObject("dropped");
        Add(dropped, "dropped");
        SceneObject? built = null;

        // No tick follows, so the dropped object's OnDisable and OnDestroy must run within Load
        // rather than wait for the end of a frame. The builder's object joins the roots after the
        // kept one.
        _host.Scene.Load(() => built = new SceneObject("new"));

        Assert.True(kept.IsAlive);
        Assert.True(keptChild.IsAlive);
        Assert.False(dropped.IsAlive);
        Assert.Equal(new[] { "dropped.Awake", "dropped.OnEnable", "dropped.OnDisable", "dropped.OnDestroy" }, _journal);
        Assert.Equal(new[] { kept, built! }, _host.Scene.Roots);
    }

    [Fact]
    public void InstanceIds_AreUniqueAmongObjectsAndComponents()
    {
        // ToList is needed because the sequence is enumerated twice below; without it the second
        // pass would build fifty new objects instead of adding components to the first fifty.
        var objects = Enumerable.Range(0, 50).Select(_ => new SceneObject()).ToList();
        var ids = objects.Select(o => o.InstanceId)
            .Concat(objects.Select(o => o.AddComponent<LifecycleRecorder>().InstanceId))
            .ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// The inactive recorder stands first among the roots, so a search that ignored active state
    /// would return it. The nested one must win over the later one because its parent comes
    /// earlier, even though it is not on a root.
    /// </summary>
    [Fact]
    public void FindFirstObjectOfType_SkipsInactiveObjects_InHierarchyOrder()
    {
        var (_, expected, _) = InactiveThenNestedThenLater();

        Assert.Same(expected, _host.Scene.FindFirstObjectOfType<LifecycleRecorder>());
    }

    [Fact]
    public void FindObjectsOfType_IntoAKeptList_ReplacesItsContents_WithTheActiveOnesInHierarchyOrder()
    {
        var (inactive, expectedFirst, expectedLater) = InactiveThenNestedThenLater();
        // Seeded with a recorder that must not be in the result, so a search that appended without
        // clearing would leave three entries instead of two.
        var kept = new List<LifecycleRecorder> { inactive };

        _host.Scene.FindObjectsOfType(kept);

        Assert.Equal([expectedFirst, expectedLater], kept);
        Assert.Equal(kept, _host.Scene.FindObjectsOfType<LifecycleRecorder>());
    }

    /// <summary>An inactive object, then an active one whose child holds the first active recorder, then a later one.</summary>
    private static (LifecycleRecorder Inactive, LifecycleRecorder Nested, LifecycleRecorder Later) InactiveThenNestedThenLater()
    {
        var inactive = new SceneObject("inactive");
        // Added while its object is still active, so it has already had Awake; the searches must
        // skip it for its present state, not because it never woke.
        var inactiveRecorder = inactive.AddComponent<LifecycleRecorder>();
        inactive.SetActive(false);
        var first = new SceneObject("first");
        var nested = new SceneObject("nested");
        nested.Node.SetParent(first.Node);
        var nestedRecorder = nested.AddComponent<LifecycleRecorder>();
        var later = new SceneObject("later").AddComponent<LifecycleRecorder>();
        return (inactiveRecorder, nestedRecorder, later);
    }

    /// <summary>
    /// The capture is opened before the tick so that it sees the error. The throw must stay
    /// confined to the one hook: the good recorder still updates in the same frame, and Tick itself
    /// does not throw.
    /// </summary>
    [Fact]
    public void ThrowingHook_IsLogged_AndOtherBehavioursStillUpdate()
    {
        using var log = new LogCapture();
        Add(new SceneObject("bad")).OnUpdateAction = _ => throw new InvalidOperationException("boom");
        var good = Add(new SceneObject("good"), "good");
        _host.Tick(1 / 60.0);

        Assert.Contains("good.Update", _journal);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    /// <summary>
    /// The inactive recorder is labelled, so any notification reaching it would add an entry such
    /// as "inactive.Pause:True" and break the exact list. The second Quit call must add nothing.
    /// </summary>
    [Fact]
    public void ApplicationNotifications_ReachActiveBehaviours_AndQuitIsRaisedOnce()
    {
        Add(new SceneObject());
        var inactive = new SceneObject();
        Add(inactive, "inactive");
        inactive.SetActive(false);
        _journal.Clear();

        _host.NotifyPause(true);
        _host.NotifyFocus(false);
        _host.Quit();
        _host.Quit();

        Assert.Equal(new[] { "Pause:True", "Focus:False", "Quit" }, _journal);
        Assert.True(_host.QuitRequested);
    }

    [Fact]
    public void TemplateBuild_AwakesBehavioursAfterTheWholeTreeStands()
    {
        var template = new BuilderTemplate("Thing", () =>
        {
            var root = new SceneObject("Thing");
            var recorder = Add(root, "root");
            // Set after Add has returned, so it takes effect only if Awake is held back while the
            // template's builder runs. Outside a template, Awake would already have run inside
            // Add, with no action set and no child attached. The count of 1 in the journal proves
            // that Awake came after SetParent below.
            recorder.OnAwakeAction = r => _journal.Add($"children:{r.Node.ChildCount}");
            var child = new SceneObject("Part");
            child.Node.SetParent(root.Node);
            return root;
        });

        var built = SceneObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        Assert.Equal(new[] { "root.Awake", "children:1", "root.OnEnable" }, _journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), built.Node.Position);
    }
}
