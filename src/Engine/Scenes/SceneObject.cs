using System.Numerics;
using Engine.Hosting;
using Engine.Templates;

namespace Engine.Scenes;

/// <summary>An object in the scene: a name, tag, layer and active flag, a scene node and components.</summary>
/// <remarks>
/// A new object joins the current host's scene as a root. <see cref="Destroy(SceneObject?)"/> takes effect at the
/// end of the frame; from then on the object and its components are no longer alive.
/// </remarks>
public sealed partial class SceneObject
{
    private int _layer;
    private bool _activeSelf = true;

    public SceneObject(string name = "SceneObject") : this(EngineHost.Current.Scene, name)
    {
    }

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        InstanceId = InstanceIds.Next();
        Node = new SceneNode(this);
        ActiveInHierarchy = true;
        scene.AddRoot(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is an index from 0 to 31.");
            _layer = value;
        }
    }

    public int InstanceId { get; }

    public SceneNode Node { get; }

    public Scene Scene { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>False once the object has been destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool IsDestroyPending { get; set; }

    /// <summary>Survives scene loads (set through <see cref="DontDestroyOnLoad"/>).</summary>
    public bool PersistsAcrossLoads { get; internal set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Scene.OnHierarchyActivityMaybeChanged(this, wasActive);
    }

    /// <summary>Destroys the object, its children and components at the end of the current frame.</summary>
    public static void Destroy(SceneObject? sceneObject) => sceneObject?.Scene.ScheduleDestroy(sceneObject);

    /// <summary>Destroys one component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is { IsAlive: true })
            component.SceneObject.Scene.ScheduleDestroy(component);
    }

    /// <summary>Destroys the object now; for scene loads and tear-down, not for game code in the middle of a frame.</summary>
    public static void DestroyImmediate(SceneObject? sceneObject) => sceneObject?.Scene.DestroyNow(sceneObject);

    /// <summary>Keeps the root of this object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject sceneObject)
    {
        var root = sceneObject.Node.Root.SceneObject;
        root.PersistsAcrossLoads = true;
    }

    /// <summary>Builds <paramref name="template"/> at a world pose, optionally under a parent.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        EngineHost.Current.Scene.Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(Template template, SceneNode? parent = null) =>
        EngineHost.Current.Scene.Instantiate(template, parent);

    public override string ToString() => Name;
}
