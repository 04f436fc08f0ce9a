namespace Engine.Scenes;

/// <summary>A component that keeps state derived from its node's parent and needs to hear when the parent changes.</summary>
/// <remarks>Called by <see cref="SceneNode.SetParent"/> on the moved object's own components only, before the node
/// leaves its old parent and after it has its new one (its local pose already rewritten when the world pose stays).</remarks>
internal interface IParentChangeListener
{
    void OnParentChanging(bool worldPositionStays);

    void OnParentChanged(bool worldPositionStays);
}
