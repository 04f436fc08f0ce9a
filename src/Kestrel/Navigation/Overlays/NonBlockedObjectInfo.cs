using Engine.Scenes;

namespace Kestrel.Navigation.Overlays;

/// <summary>A scene object lifted above the backdrop while one of its content types shows.</summary>
public sealed class NonBlockedObjectInfo
{
    public SceneNode? Object { get; set; }

    /// <summary>The object's parent when the backdrop manager was created; it returns there.</summary>
    public SceneNode? OriginalParent { get; set; }

    /// <summary>The popups and overlays for which the object is lifted.</summary>
    public List<string> ContentTypes { get; set; } = new();
}
