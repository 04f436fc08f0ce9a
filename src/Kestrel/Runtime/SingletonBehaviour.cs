using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;

namespace Kestrel.Runtime;

/// <summary>A scene component of which one instance is looked up by type.</summary>
/// <remarks>
/// <para>Reading <see cref="Instance"/> returns the held instance while it is alive; otherwise it looks up the first
/// <typeparamref name="T"/> on an active object of the running host's scene, holds it and runs its
/// <see cref="OnAwake"/>; with none it writes an error line to the platform log (never gated) and returns null.</para>
/// <para>When the engine awakes a component it reads <see cref="Instance"/>: if that yields another object, this
/// component's whole object is destroyed (at the end of the frame). So <see cref="OnAwake"/> of the instance runs
/// exactly once, either then or earlier when some other code first asked for <see cref="Instance"/>.
/// A destroyed instance, one whose destruction is scheduled for the end of the frame, or one from a host that is no
/// longer running, counts as none. Main thread only.</para>
/// </remarks>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static T? _instance;

    /// <summary>The scene's instance, or null (with an error line) when the scene has none; writing stores the value as it is.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance.IsLiveInCurrentHost() && !_instance!.IsDestroyScheduled)
                return _instance;
            var found = FindLasting();
            if (found is not null)
            {
                _instance = found;
                found.OnAwake();
                return found;
            }
            PlatformLog.Error("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
            return null;
        }
        set => _instance = value;
    }

    /// <summary>The first instance on an active object that is not about to be destroyed at the end of this frame.</summary>
    /// <remarks>A level destroyed and built again in one frame holds both singletons until the frame ends: the new one must win,
    /// or it would be destroyed as a duplicate of one that is going away.</remarks>
    private static T? FindLasting()
    {
        var scene = EngineHost.Current.Scene;
        var first = scene.FindFirstObjectOfType<T>();
        if (first is null || !first.IsDestroyScheduled)
            return first;
        foreach (var candidate in scene.FindObjectsOfType<T>())
        {
            if (!candidate.IsDestroyScheduled)
                return candidate;
        }
        return null;
    }

    /// <summary>Forgets the held instance (test isolation).</summary>
    public static void ResetForTests() => _instance = null;

    /// <summary>The subclass's one-time set-up; runs once for the instance that <see cref="Instance"/> settles on.</summary>
    protected abstract void OnAwake();

    protected sealed override void Awake()
    {
        var instance = Instance;
        if (instance is not null && !ReferenceEquals(instance, this))
            SceneObject.Destroy(SceneObject);
    }
}
