using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Templates;

namespace Engine.Scenes;

/// <summary>The live objects of one host and the lifecycle calls made on their behaviours.</summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly BehaviourList _behaviours = new(BehaviourHook.All);
    private readonly BehaviourList _fixedUpdaters = new(BehaviourHook.FixedUpdate);
    private readonly BehaviourList _updaters = new(BehaviourHook.Update);
    private readonly BehaviourList _lateUpdaters = new(BehaviourHook.LateUpdate);
    private readonly Dictionary<Type, (bool Fixed, bool Update, bool Late)> _hooksOfType = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _awakeQueue = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private int _buildDepth;
    private bool _hasHoles;
    private bool _startsMayRun;

    internal Scene(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Raised after <see cref="Load"/> has destroyed the old objects and built the new ones.</summary>
    public event Action? Loaded;

    /// <summary>
    /// Destroys at once every root object not marked to survive loads (with its children), then runs
    /// <paramref name="build"/> to create the new scene's objects.
    /// </summary>
    public void Load(Action? build = null)
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.PersistsAcrossLoads)
                DestroyNow(root);
        }
        build?.Invoke();
        Loaded?.Invoke();
    }

    /// <summary>The first component of type T on an object active in the hierarchy, in hierarchy order.</summary>
    public T? FindFirstObjectOfType<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type T on objects active in the hierarchy, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var found = new List<T>();
        FindObjectsOfType(found);
        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of type T on objects active in the
    /// hierarchy, in hierarchy order, without allocating.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var root in _roots)
            root.GetComponentsInChildren(results);
    }

    /// <summary>The first object active in the hierarchy with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            foreach (var node in root.Node.SelfAndDescendants())
            {
                if (node.SceneObject.ActiveInHierarchy && node.Name == name)
                    return node.SceneObject;
            }
        }
        return null;
    }

    internal SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneNode? parent)
    {
        BeginBuild();
        try
        {
            var built = template.Build();
            built.Node.SetParent(parent, false);
            built.Node.SetPositionAndRotation(position, rotation);
            return built;
        }
        finally
        {
            EndBuild();
        }
    }

    internal SceneObject Instantiate(Template template, SceneNode? parent)
    {
        BeginBuild();
        try
        {
            var built = template.Build();
            built.Node.SetParent(parent, false);
            return built;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Defers awakening while a template builds its tree, so that every behaviour awakes fully set up.</summary>
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
            return;
        for (var i = 0; i < _awakeQueue.Count; i++)
        {
            var behaviour = _awakeQueue[i];
            behaviour.IsAwakePending = false;
            if (!behaviour.IsAwake && !behaviour.IsDestroyed && behaviour.SceneObject.ActiveInHierarchy)
                Awaken(behaviour);
        }
        _awakeQueue.Clear();
    }

    internal void AddRoot(SceneObject sceneObject) => _roots.Add(sceneObject);

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    internal int RootIndexOf(SceneObject sceneObject) => _roots.IndexOf(sceneObject);

    internal void MoveRoot(SceneObject sceneObject, int index)
    {
        _roots.Remove(sceneObject);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), sceneObject);
    }

    internal void OnBehaviourAdded(Behaviour behaviour)
    {
        if (!behaviour.SceneObject.ActiveInHierarchy)
            return;
        if (_buildDepth > 0)
            QueueAwake(behaviour);
        else
            Awaken(behaviour);
    }

    internal void Invoke(Behaviour behaviour, Action<Behaviour> hook)
    {
        try
        {
            hook(behaviour);
        }
        catch (Exception e)
        {
            LogHookFailure(behaviour, e);
        }
    }

    internal static void LogHookFailure(Behaviour behaviour, Exception e) =>
        PlatformLog.Error($"{behaviour.GetType().Name} on '{behaviour.SceneObject.Name}' threw: {e}");

    private void QueueAwake(Behaviour behaviour)
    {
        if (behaviour.IsAwakePending)
            return;
        behaviour.IsAwakePending = true;
        _awakeQueue.Add(behaviour);
    }

    private void Awaken(Behaviour behaviour)
    {
        behaviour.IsAwake = true;
        _behaviours.Add(behaviour);
        var hooks = HooksOf(behaviour.GetType());
        if (hooks.Fixed)
            _fixedUpdaters.Add(behaviour);
        if (hooks.Update)
            _updaters.Add(behaviour);
        if (hooks.Late)
            _lateUpdaters.Add(behaviour);
        _startQueue.Add(behaviour);
        _startsMayRun = true;
        Invoke(behaviour, static b => b.InvokeAwake());
        if (behaviour.IsActiveAndEnabled)
            Invoke(behaviour, static b => b.InvokeOnEnable());
    }

    /// <summary>Which per-frame hooks the type overrides: a behaviour is only on the pass lists of those.</summary>
    private (bool Fixed, bool Update, bool Late) HooksOf(Type type)
    {
        if (!_hooksOfType.TryGetValue(type, out var hooks))
        {
            hooks = (BehaviourList.Overrides(type, "FixedUpdate"), BehaviourList.Overrides(type, "Update"),
                BehaviourList.Overrides(type, "LateUpdate"));
            _hooksOfType[type] = hooks;
        }
        return hooks;
    }
}
