/*
 * Records which per-frame hooks a scene calls, and in which order, through small behaviours that
 * write "label.hook" to a journal. Add creates each behaviour on an object of its own, and the
 * order of the Add calls is the order expected within each pass. A tick then runs the passes one
 * after another: FixedUpdate when a physics step is due, Update, and LateUpdate. The journal is
 * static and shared by the tests, so it is cleared before and after each of them.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>A scene calls each per-frame hook only on behaviours whose type overrides it, in the order they awoke.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class HookListTests : IDisposable
{
    /// <summary>
    /// Static because the engine creates the behaviours, and they hold no reference to the test
    /// instance.
    /// </summary>
    private static readonly List<string> Journal = new();
    private readonly EngineHost _host = new();

    public HookListTests() => Journal.Clear();

    public void Dispose()
    {
        // The host goes first, so that anything written while it shuts down is cleared as well.
        _host.Dispose();
        Journal.Clear();
    }

    private class Named : Behaviour
    {
        public string Label { get; set; } = "";

        protected void Write(string hook) => Journal.Add($"{Label}.{hook}");
    }

    private sealed class UpdateOnly : Named
    {
        public Behaviour? DestroyOnUpdate { get; set; }

        protected override void Update()
        {
            Write("Update");
            // Takes the victim away in the middle of the Update pass, while the scene is still
            // going through its behaviours.
            if (DestroyOnUpdate is not null)
                SceneObject.DestroyImmediate(DestroyOnUpdate.SceneObject);
        }
    }

    private class LateAndFixed : Named
    {
        protected override void FixedUpdate() => Write("FixedUpdate");

        protected override void LateUpdate() => Write("LateUpdate");
    }

    /// <summary>Inherits its base's overrides and adds Update.</summary>
    private sealed class Derived : LateAndFixed
    {
        protected override void Update() => Write("Update");
    }

    /// <summary>Hides Update with a method of its own: the engine's hook stays the empty one.</summary>
    private sealed class Hider : Named
    {
        public new void Update() => Write("HiddenUpdate");
    }

    private T Add<T>(string label) where T : Named, new()
    {
        // AddComponent returns before the label is set, so a hook that ran inside it would write
        // an empty label. The hooks recorded here run later, during a tick.
        var behaviour = new SceneObject(label).AddComponent<T>();
        behaviour.Label = label;
        return behaviour;
    }

    [Fact]
    public void Frame_CallsOverriddenHooksOnly_InAwakeOrder()
    {
        Add<UpdateOnly>("a");
        Add<LateAndFixed>("b");
        Add<Hider>("c");
        Add<Derived>("d");
        Add<UpdateOnly>("e");

        _host.Tick(0.02);

        // Each pass finishes for all its behaviours before the next begins. "c" is missing because
        // hiding Update does not override it, while "d" appears in all three passes through
        // inherited and own overrides.
        Assert.Equal(new[] { "b.FixedUpdate", "d.FixedUpdate", "a.Update", "d.Update", "e.Update", "b.LateUpdate", "d.LateUpdate" }, Journal);
    }

    [Fact]
    public void BehaviourDestroyedDuringAPass_IsSkipped_AndLaterOnesStillRun()
    {
        var first = Add<UpdateOnly>("a");
        var victim = Add<Derived>("b");
        Add<UpdateOnly>("c");
        first.DestroyOnUpdate = victim;

        _host.Tick(0.02);
        _host.Tick(0.02);

        // "b" gets its FixedUpdate before "a" destroys it, then neither Update nor LateUpdate. "c"
        // still runs in that same pass, so the removal does not make the scene skip a neighbour.
        Assert.Equal(new[] { "b.FixedUpdate", "a.Update", "c.Update", "a.Update", "c.Update" }, Journal);
    }

    [Fact]
    public void DisabledBehaviour_IsSkipped_UntilEnabledAgain()
    {
        var a = Add<Derived>("a");
        Add<UpdateOnly>("b");
        a.Enabled = false;
        _host.Tick(1 / 60.0);
        a.Enabled = true;
        _host.Tick(1 / 60.0);

        // The first tick yields just "b.Update". Once enabled, "a" returns to its old place ahead
        // of "b" instead of joining at the end.
        Assert.Equal(new[] { "b.Update", "a.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate" }, Journal);
    }
}
