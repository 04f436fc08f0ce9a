using Engine.Scenes;
using Engine.Templates;

namespace Game.Balls;

/// <summary>Ready-made copies of a template: a list of objects in use and a list of waiting ones, reused first in, first out.</summary>
/// <remarks>
/// Waiting objects are deactivated children of the pool's parent node. <see cref="Get"/> makes a new copy when none
/// waits, so a pool grows by one whenever every object is in use; it never shrinks. Main thread only.
/// </remarks>
public sealed class ObjectPool<T> where T : Component
{
    private readonly Template _poolingObject;
    private readonly SceneNode _parent;

    public ObjectPool(Template poolingObject, int poolSize, SceneNode parent)
    {
        ArgumentNullException.ThrowIfNull(poolingObject);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentOutOfRangeException.ThrowIfNegative(poolSize);
        _poolingObject = poolingObject;
        _parent = parent;
        CreatePool(poolSize);
    }

    /// <summary>Objects handed out and not yet released, in the order they were handed out.</summary>
    public List<T> ActiveObjects { get; } = new();

    /// <summary>Objects waiting, deactivated; the first is handed out next.</summary>
    public List<T> InActiveObjects { get; } = new();

    /// <summary>The template the pool copies.</summary>
    public Template PoolingObject => _poolingObject;

    /// <summary>Every object the pool has made, in use or waiting.</summary>
    public int Count => ActiveObjects.Count + InActiveObjects.Count;

    public void CreatePool(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var created = CreateObject();
            InActiveObjects.Add(created);
            created.SceneObject.SetActive(false);
        }
    }

    /// <summary>The first waiting object (or a new copy), activated and listed as in use.</summary>
    public T Get()
    {
        T obj;
        if (InActiveObjects.Count > 0)
        {
            obj = InActiveObjects[0];
            InActiveObjects.RemoveAt(0);
        }
        else
        {
            obj = CreateObject();
        }
        ActiveObjects.Add(obj);
        obj.SceneObject.SetActive(true);
        return obj;
    }

    /// <summary>Takes the object back: deactivated, under the pool's parent, listed once as waiting.</summary>
    public void Release(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ActiveObjects.Remove(obj);
        if (!InActiveObjects.Contains(obj))
            InActiveObjects.Add(obj);
        obj.SceneObject.SetActive(false);
        obj.Node.SetParent(_parent);
    }

    /// <summary>A copy of the template as a child of the pool's parent.</summary>
    public T CreateObject()
    {
        var sceneObject = SceneObject.Instantiate(_poolingObject, _parent);
        return sceneObject.GetComponent<T>()
               ?? throw new InvalidOperationException($"Template '{_poolingObject.Name}' builds no {typeof(T).Name}.");
    }
}
