using Engine.Hosting;
using Engine.Scenes;
using Engine.Ui.Layout;

namespace Engine.Ui;

/// <summary>Shorthands for building user-interface trees in code.</summary>
public static class UiObjects
{
    /// <summary>A new root canvas on a new object in the current host's scene.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(EngineHost.Current.Scene, name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A new object under <paramref name="parent"/> with a layout rectangle at anchored position zero.</summary>
    public static RectTransform CreateElement(string name, RectTransform parent)
    {
        parent.Sync();
        var sceneObject = new SceneObject(parent.SceneObject.Scene, name);
        sceneObject.Node.SetParent(parent.Node, false);
        return sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>A new element under <paramref name="parent"/> carrying a component of type T.</summary>
    public static T Create<T>(string name, RectTransform parent) where T : Component, new() =>
        CreateElement(name, parent).SceneObject.AddComponent<T>();
}
